/*
 * Posts JSON in the background and reports the outcome through the WebRequest it returns at once.
 * PostJson checks the address, then starts Send without awaiting it. Send completes that same
 * request later, usually on a pool thread, so callers poll IsDone.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Handheld.Engine.Services;

/// <summary>Web requests through one shared HttpClient; each request has its own timeout.</summary>
public sealed class HttpWebRequests : IWebRequests
{
    /// <summary>
    /// The client's own timeout is off because its 100-second default would cut off longer ones;
    /// the token in Send sets the limit. Replacing connections after five minutes lets DNS changes
    /// take effect.
    /// </summary>
    private static readonly Lazy<HttpClient> client = new(() =>
        new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { Timeout = Timeout.InfiniteTimeSpan });

    public WebRequest PostJson(string url, string body, TimeSpan timeout)
    {
        var bytes = Encoding.UTF8.GetBytes(body ?? "");
        var request = new WebRequest(url, bytes.Length);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Complete(WebRequestResult.Refused, 0, null, "not an http or https address");
            return request;
        }
        // A zero timeout would cancel at once, so zero or less becomes 10 seconds.
        _ = Send(request, uri, bytes, timeout <= TimeSpan.Zero ? TimeSpan.FromSeconds(10) : timeout);
        return request;
    }

    private static async Task Send(WebRequest request, Uri uri, byte[] body, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(body) };
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await client.Value.SendAsync(message, cancel.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            // Any status outside 200-299 keeps its body: a 404 gives ProtocolError, 404, the text
            // and "HTTP 404".
            if (response.IsSuccessStatusCode) request.Complete(WebRequestResult.Success, status, text, null);
            else request.Complete(WebRequestResult.ProtocolError, status, text, "HTTP " + status);
        }
        catch (OperationCanceledException)
        {
            // Only the timer cancels this token, so cancellation means timeout; 2.5 seconds reads
            // "timed out after 2.5 s".
            request.Complete(WebRequestResult.ConnectionError, 0, null, "timed out after " + timeout.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            request.Complete(WebRequestResult.ConnectionError, 0, null, e.Message);
        }
    }
}

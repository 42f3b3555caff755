namespace Handheld.Engine.Services;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, Refused }

/// <summary>
/// One web request. The work runs in the background; the main thread polls <see cref="IsDone"/> and reads the
/// outcome once it is set (all fields are written before it).
/// </summary>
public sealed class WebRequest
{
    private volatile bool done;

    internal WebRequest(string url, int bodySize)
    {
        Url = url;
        BodySize = bodySize;
    }

    public string Url { get; }
    /// <summary>Bytes of the body sent (the body itself is never kept for logs).</summary>
    public int BodySize { get; }
    public bool IsDone => done;
    public WebRequestResult Result { get; private set; }
    /// <summary>The HTTP status (0 when no answer came).</summary>
    public int StatusCode { get; private set; }
    public string? Text { get; private set; }
    public string? Error { get; private set; }

    internal void Complete(WebRequestResult result, int status, string? text, string? error)
    {
        if (done) return;
        Result = result;
        StatusCode = status;
        Text = text;
        Error = error;
        done = true;
    }
}

/// <summary>Web requests: POST a JSON body with a timeout.</summary>
public interface IWebRequests
{
    /// <summary>
    /// Posts <paramref name="body"/> (UTF-8, "Content-Type: application/json") to <paramref name="url"/>. Only
    /// absolute http and https addresses are contacted; others complete at once as refused.
    /// </summary>
    WebRequest PostJson(string url, string body, TimeSpan timeout);
}

using System.Net;
using System.Net.Sockets;

namespace Handheld.Tests;

/// <summary>A one-shot HTTP listener on the loopback address, bounded in time.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task<(string method, string contentType, string body, string path)> received;

    public LoopbackServer(int status = 200, string reply = "ok", TimeSpan? stall = null)
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        received = Task.Run(async () =>
        {
            // The limit ends the task when no client ever connects, so a broken test fails and
            // does not hang.
            var ctx = await listener.GetContextAsync().WaitAsync(TimeSpan.FromSeconds(10));
            using var reader = new StreamReader(ctx.Request.InputStream, ctx.Request.ContentEncoding);
            string body = await reader.ReadToEndAsync();
            var result = (ctx.Request.HttpMethod, ctx.Request.ContentType ?? "", body, ctx.Request.Url?.AbsolutePath ?? "");
            // The request has been read by now, so a stall delays only the reply, which lets a
            // caller's timeout be tested.
            if (stall is { } s) await Task.Delay(s);
            ctx.Response.StatusCode = status;
            var bytes = System.Text.Encoding.UTF8.GetBytes(reply);
            // A client that gave up during the stall makes this write fail. That is swallowed so
            // the task still returns the recorded request.
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
            return result;
        });
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Waits up to ten seconds, and a stall counts towards that because the task ends only after
    /// the reply.
    /// </summary>
    public (string method, string contentType, string body, string path) Received => received.Wait(TimeSpan.FromSeconds(10)) ? received.Result : throw new TimeoutException("nothing received");

    /// <summary>
    /// Port 0 lets the system pick an unused port; the probe is stopped again so that the HTTP
    /// listener can bind to it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}

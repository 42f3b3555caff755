using System.Net;
using System.Net.Sockets;
using Handheld.Engine.Services;
using WebRequest = Handheld.Engine.Services.WebRequest;

namespace Handheld.Engine.Tests.ServiceStandIns;

/// <summary>A one-shot HTTP listener on the loopback address, bounded in time.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task<(string method, string contentType, string body)> received;

    public LoopbackServer(int status = 200, string reply = "ok", TimeSpan? stall = null)
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        received = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync().WaitAsync(TimeSpan.FromSeconds(10));
            using var reader = new StreamReader(ctx.Request.InputStream, ctx.Request.ContentEncoding);
            string body = await reader.ReadToEndAsync();
            var result = (ctx.Request.HttpMethod, ctx.Request.ContentType ?? "", body);
            if (stall is { } s) await Task.Delay(s);
            ctx.Response.StatusCode = status;
            var bytes = System.Text.Encoding.UTF8.GetBytes(reply);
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

    public (string method, string contentType, string body) Received => received.Wait(TimeSpan.FromSeconds(10)) ? received.Result : throw new TimeoutException("nothing received");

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

public sealed class WebRequestTests
{
    private static void WaitDone(WebRequest r)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!r.IsDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(r.IsDone, "the request did not finish in time");
    }

    [Fact]
    public void A_json_body_is_posted_and_the_answer_read_once_done()
    {
        using var server = new LoopbackServer(reply: "thanks");
        var r = new HttpWebRequests().PostJson(server.BaseUrl + "v6/analytics/session", "{\"é\":1}", TimeSpan.FromSeconds(5));
        WaitDone(r);
        Assert.Equal((WebRequestResult.Success, 200, "thanks"), (r.Result, r.StatusCode, r.Text));
        Assert.Equal(("POST", "application/json", "{\"é\":1}"), server.Received);
        Assert.Equal(8, r.BodySize);
    }

    [Fact]
    public void A_server_error_is_a_protocol_error_and_a_silent_server_times_out()
    {
        using (var failing = new LoopbackServer(status: 500, reply: "no"))
        {
            var r = new HttpWebRequests().PostJson(failing.BaseUrl, "{}", TimeSpan.FromSeconds(5));
            WaitDone(r);
            Assert.Equal((WebRequestResult.ProtocolError, 500), (r.Result, r.StatusCode));
        }
        using var slow = new LoopbackServer(stall: TimeSpan.FromSeconds(3));
        var late = new HttpWebRequests().PostJson(slow.BaseUrl, "{}", TimeSpan.FromMilliseconds(300));
        WaitDone(late);
        Assert.Equal(WebRequestResult.ConnectionError, late.Result);
        Assert.Contains("timed out", late.Error);
    }

    [Theory]
    [InlineData("6/analytics/session")]
    [InlineData("file:///tmp/x")]
    [InlineData("ftp://127.0.0.1/")]
    public void Addresses_that_are_not_web_ones_are_refused_without_a_connection(string url)
    {
        var r = new HttpWebRequests().PostJson(url, "{\"secret\":1}", TimeSpan.FromSeconds(1));
        Assert.True(r.IsDone);
        Assert.Equal(WebRequestResult.Refused, r.Result);
        Assert.DoesNotContain("secret", r.Error);
    }
}

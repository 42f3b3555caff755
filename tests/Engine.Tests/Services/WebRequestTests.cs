/*
 * Drives HttpWebRequests.PostJson against a LoopbackServer on this machine and checks how each
 * ending is reported. PostJson returns a WebRequest at once, and WaitDone polls it until IsDone,
 * after which Result, StatusCode, Text and Error are read. Refused addresses skip the wait,
 * because they must be finished on return.
 */
using System.Net;
using System.Net.Sockets;
using Handheld.Engine.Services;
using Handheld.Tests;
using WebRequest = Handheld.Engine.Services.WebRequest;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class WebRequestTests
{
    private static void WaitDone(WebRequest r)
    {
        // The ten seconds exceed every timeout used here, so a hung request fails the test instead
        // of blocking the run.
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
        Assert.Equal(("POST", "application/json", "{\"é\":1}", "/v6/analytics/session"), server.Received);
        // The size counts UTF-8 bytes: the body has 7 characters, and é takes two bytes, giving 8.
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
        // The server stalls for 3 s against a 300 ms limit, so the client's timeout must end this
        // request first.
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
        // The error text must not carry the body, which could otherwise reach a log.
        Assert.DoesNotContain("secret", r.Error);
    }
}

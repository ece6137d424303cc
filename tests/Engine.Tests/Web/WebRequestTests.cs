/*
 * Exercises WebRequest against loopback servers, from the bytes sent to the error text reported. A
 * test starts a HeadlessHost and a server, sends a request and usually hands it to
 * Polling.StepUntilDone, which steps the host until isDone; error, responseCode and text are read
 * after that. What the server captured shows what went over the wire. The abort and quit tests end
 * requests in other ways, by Abort and by disposing the host.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class WebRequestTests
{
    [Fact]
    public void PostArrivesWithTheExactBodyContentTypeAndHeaders()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackServer.Answering(200, "{\"ok\":true}");
        // The accented letter takes two bytes in UTF-8 and the check mark three, so a length
        // counted in characters would cut the body short.
        const string body = "{\"device_key\":\"abc\",\"name\":\"Château ✓\"}";

        var request = WebRequest.Post(server.Url + "/v6/analytics/session", body, "application/json");
        request.SetRequestHeader("X-Game-Key", "fendrel-1");
        request.Send();
        // Send returns without waiting for the answer; the stepping below brings the request to
        // its end.
        Assert.False(request.isDone);
        Polling.StepUntilDone(host, request);

        var received = server.WaitForRequest();
        Assert.Equal("POST /v6/analytics/session HTTP/1.1", received.requestLine);
        Assert.Equal(Encoding.UTF8.GetBytes(body), received.body);
        // Comparing the whole sequence also shows the header came once, as a duplicate would add a
        // second element.
        Assert.Equal(["application/json"], received.Header("Content-Type"));
        Assert.Equal(["fendrel-1"], received.Header("X-Game-Key"));
        Assert.Empty(received.Header("Cookie"));
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("{\"ok\":true}", request.text);
    }

    [Theory]
    [InlineData(200, "hello from the backend", null)]
    [InlineData(404, "no such game", "HTTP 404")]
    [InlineData(503, "busy", "HTTP 503")]
    public void GetReadsTheBodyAndANonSuccessStatusIsAnErrorNamingTheCode(int status, string body, string? errorStart)
    {
        using var host = new HeadlessHost();
        using var server = LoopbackServer.Answering(status, body);

        // The empty parameter in "?&" has to survive as written, since the request line is
        // compared in full.
        var request = WebRequest.Get(server.Url + "/v6/ads/request?&game_key=k");
        request.Send();
        Polling.StepUntilDone(host, request);

        Assert.Equal("GET /v6/ads/request?&game_key=k HTTP/1.1", server.WaitForRequest().requestLine);
        Assert.Equal(status, request.responseCode);
        // The body stays readable on 404 and 503, unlike the failures below that leave text null.
        Assert.Equal(body, request.text);
        if (errorStart is null) Assert.Null(request.error);
        else Assert.StartsWith(errorStart, request.error);
    }

    [Theory]
    [InlineData(302)]
    [InlineData(307)]
    public void ARedirectIsAFailureAndItsBodyNeverReachesTheOtherHost(int status)
    {
        using var host = new HeadlessHost();
        using var elsewhere = LoopbackServer.Answering(200, "{\"ok\":true}");
        // Location names the second server, so following the redirect would open a connection
        // there and complete its Received task.
        using var server = LoopbackServer.Answering(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} Moved\r\nLocation: {elsewhere.Url}/collect\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

        var request = WebRequest.Post(server.Url + "/v6/analytics/session", "{\"device_key\":\"abc\"}", "application/json");
        request.Send();
        Polling.StepUntilDone(host, request);

        Assert.Equal($"Redirect refused: HTTP {status}", request.error);
        Assert.Equal(status, request.responseCode);
        // A followed redirect would have reached the other host before the request finished.
        Assert.False(elsewhere.Received.Task.IsCompleted, "the redirect was followed to the other host");
    }

    [Fact]
    public void FailuresToReachAnyoneAreReportedAsErrorsWithoutThrowing()
    {
        using var host = new HeadlessHost();
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port number
        // nobody listens on, so a connection to it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var refused = WebRequest.Get($"http://127.0.0.1:{closedPort}/v6/ads/request");
        var notHttp = WebRequest.Get("ftp://127.0.0.1/file");
        var notAnAddress = WebRequest.Post("analytics/session", "{}", "application/json");
        foreach (var r in new[] { refused, notHttp, notAnAddress }) r.Send();
        // Only the refused connection is polled; the two invalid addresses must have their error
        // by the time it is done.
        Polling.StepUntilDone(host, refused);

        Assert.Equal("Cannot connect to destination host", refused.error);
        Assert.Equal(0, refused.responseCode);
        Assert.Null(refused.text);
        Assert.Equal("Invalid URL", notHttp.error);
        Assert.Equal("Invalid URL", notAnAddress.error);
    }

    [Fact]
    public void ARequestToABackendThatNeverAnswersTimesOut()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackServer.Silent();

        var request = WebRequest.Get(server.Url + "/slow");
        // This limit has to run out before the ten seconds StepUntilDone allows, or that method's
        // own assertion fails first.
        request.timeout = 1;
        request.Send();
        Polling.StepUntilDone(host, request);

        server.WaitForRequest(0);
        Assert.Equal("Request timeout", request.error);
        Assert.Null(request.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnswerLargerThanTheCapIsAnError(bool declaredLength)
    {
        using var host = new HeadlessHost();
        // One byte over the cap is the smallest answer that must fail. Without a declared length
        // the excess shows only as the bytes come in, so both ways of noticing it are covered.
        using var server = LoopbackServer.AnsweringBytes(WebRequest.MaxResponseBytes + 1, declaredLength);

        var request = WebRequest.Get(server.Url + "/huge");
        request.Send();
        Polling.StepUntilDone(host, request);

        Assert.Equal($"Response larger than {WebRequest.MaxResponseBytes} bytes", request.error);
        Assert.Null(request.text);
    }

    [Fact]
    public void AnAnswerExactlyAtTheCapIsRead()
    {
        using var host = new HeadlessHost();
        // The cap is inclusive: this many bytes pass, while one more fails in the test above.
        using var server = LoopbackServer.AnsweringBytes(WebRequest.MaxResponseBytes, declareLength: false);

        var request = WebRequest.Get(server.Url + "/big");
        request.Send();
        Polling.StepUntilDone(host, request);

        Assert.Null(request.error);
        // Length counts characters, so this relies on filler bytes that decode to one character
        // each.
        Assert.Equal(WebRequest.MaxResponseBytes, request.text!.Length);
    }

    [Fact]
    public void AbortEndsARequestAtOnceAndLeavesNothingInFlight()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackServer.Silent();

        var request = WebRequest.Get(server.Url + "/never");
        request.Send();
        // Once the server has seen the request, it is surely in flight when Abort is called.
        server.WaitForRequest();
        Assert.Equal(1, host.Engine.WebRequests.inFlightCount);

        request.Abort();

        // No step lies between Abort and these checks, so the call itself has to finish the
        // request.
        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        Assert.Equal(0, host.Engine.WebRequests.inFlightCount);
    }

    [Fact]
    public void QuittingWaitsForRequestsInFlightThenAbortsTheRest()
    {
        // The 300 ms delay fits into the three seconds of grace, so this request can finish while
        // the silent one cannot.
        using var slow = LoopbackServer.Answering(200, "session stored", TimeSpan.FromMilliseconds(300));
        using var silent = LoopbackServer.Silent();
        // Declared outside the block so that the results can be read after the host is disposed.
        WebRequest finishing, hanging;
        using (var host = new HeadlessHost(new EngineOptions { QuitRequestGrace = TimeSpan.FromSeconds(3) }))
        {
            finishing = WebRequest.Post(slow.Url + "/v6/analytics/session", "{}", "application/json");
            hanging = WebRequest.Get(silent.Url + "/never");
            finishing.Send();
            hanging.Send();
            // The host is disposed as the block ends; the grace is waited out there, and then the
            // hanging request is aborted.
            host.Step();
        }

        Assert.True(finishing.isDone);
        Assert.Null(finishing.error);
        Assert.Equal("session stored", finishing.text);
        Assert.Equal("Request aborted", hanging.error);
    }
}

/*
 * Gives web tests a real socket to talk to. The constructor starts Serve in the background, which
 * accepts one client, has ReadRequest parse what arrives, publishes it through Received and then
 * runs the answer delegate. The factory methods differ in that delegate and the delay. A test
 * points its client at Url, may call WaitForRequest, and disposes the server to end the background
 * task.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fendrel.Engine.Tests;

/// <summary>
/// A one-connection HTTP server on 127.0.0.1 that records the raw request and answers with fixed bytes
/// (after an optional delay), or never answers at all.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serve;

    private LoopbackServer(Func<Stream, CancellationToken, Task>? answer, TimeSpan delay)
    {
        // Listening starts before the constructor returns, so Url has its real port and a client
        // may connect before Serve reaches the accept.
        _listener.Start();
        _serve = Task.Run(() => Serve(answer, delay));
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>The request line, headers and body as received, set once the request has fully arrived.</summary>
    public TaskCompletionSource<ReceivedRequest> Received { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The request as it arrived; fails the test when none arrived within <paramref name="seconds"/>.</summary>
    public ReceivedRequest WaitForRequest(double seconds = 10)
    {
        Assert.True(Received.Task.Wait(TimeSpan.FromSeconds(seconds)), "no request reached the server");
#pragma warning disable RS0030 // waited for above, with a timeout
        return Received.Task.Result;
#pragma warning restore RS0030
    }

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: "é" is one character but two bytes, and a
    /// short count would cut the body.
    /// </summary>
    public static LoopbackServer Answering(int status, string body, TimeSpan delay = default) =>
        Answering(Encoding.UTF8.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"), delay);

    public static LoopbackServer Answering(byte[] response, TimeSpan delay = default) =>
        new((s, t) => s.WriteAsync(response, t).AsTask(), delay);

    /// <summary>Answers with a body of <paramref name="bytes"/> bytes, declared up front or streamed until the connection closes.</summary>
    public static LoopbackServer AnsweringBytes(int bytes, bool declareLength) => new(async (s, t) =>
    {
        // Without a declared length the client can find the end of the body only when the
        // connection closes, which happens as Serve disposes the client.
        var header = declareLength
            ? $"HTTP/1.1 200 OK\r\nContent-Length: {bytes}\r\nConnection: close\r\n\r\n"
            : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(header), t);
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'a');
        // The last chunk is cut to what is left: 100,000 bytes go out as 65,536 and then 34,464.
        // Zero bytes sends the header alone.
        for (var sent = 0; sent < bytes; sent += chunk.Length)
            await s.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, bytes - sent)), t);
    }, TimeSpan.Zero);

    public static LoopbackServer Silent() => new(null, TimeSpan.Zero);

    private async Task Serve(Func<Stream, CancellationToken, Task>? answer, TimeSpan delay)
    {
        try
        {
            using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            await using var stream = client.GetStream();
            Received.TrySetResult(await ReadRequest(stream, _stop.Token));
            if (answer is null)
            {
                // Keeps the connection open without a reply until Dispose cancels the token.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (delay > TimeSpan.Zero) await Task.Delay(delay, _stop.Token);
            await answer(stream, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // Has no effect once a request was published; before that it ends the wait of a test
            // early instead of leaving it to time out.
            Received.TrySetCanceled();
        }
    }

    /// <summary>
    /// Reads until the blank line, then until the body has its declared length. One read may end
    /// anywhere, so bytes past the headers are kept as the start of the body.
    /// </summary>
    private static async Task<ReceivedRequest> ReadRequest(Stream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headerEnd;
        while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
        {
            var n = await stream.ReadAsync(one, token);
            if (n == 0) throw new IOException("connection closed before the headers ended");
            buffer.AddRange(one.AsSpan(0, n));
        }
        var head = Encoding.ASCII.GetString([.. buffer.Take(headerEnd)]).Split("\r\n");
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in head.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        // Header names ignore case, and a request without this header gives 0, so no body is
        // waited for.
        var length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value)).FirstOrDefault();
        // The 4 skips the two line ends that form the blank line.
        var body = buffer.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(one, token);
            // A client that closes early yields a shorter body, not an error, unlike a close
            // within the headers.
            if (n == 0) break;
            body.AddRange(one.AsSpan(0, n));
        }
        return new ReceivedRequest(head[0], headers, [.. body]);
    }

    private static int IndexOfBlankLine(List<byte> b)
    {
        // The bound i + 3 keeps the four-byte look-ahead inside the list; fewer than four bytes
        // gives -1.
        for (var i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        // Cancelling releases a pending accept, read or delay, so the wait below is normally
        // short; five seconds is its limit.
        _stop.Cancel();
        _listener.Stop();
        try { _serve.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}

/*
 * Serves raw HTTP over a loopback socket, so that it can break the protocol in ways a regular
 * server would not. The constructor binds a free port and starts AcceptLoop, which hands each
 * connection to its own Answer task; that task reads the request, counts it, plays out the chosen
 * fault and closes the connection. Dispose cancels the token those tasks share, which ends waits
 * and writes still in progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// A loopback HTTP backend that misbehaves in one chosen way on every connection. <see cref="Fault.Refused"/>
/// gives the address of a port that was just closed, so nothing listens there.
/// </summary>
public sealed class FaultServer : IDisposable
{
    /// <summary>
    /// A whole multiple of the 64 KB chunk used to send it: 800 chunks give exactly the declared
    /// length.
    /// </summary>
    public const int HugeAnswerBytes = 50 * 1024 * 1024;

    private readonly TcpListener? _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Fault _fault;
    /// <summary>
    /// Incremented from several connection tasks while the test reads it, hence Interlocked and
    /// Volatile.
    /// </summary>
    private int _requests;

    public FaultServer(Fault fault)
    {
        _fault = fault;
        // Port 0 lets the system choose a free port, so servers running side by side don't
        // collide.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        if (fault == Fault.Refused)
        {
            // The port number has to be read before this stop. The accept loop isn't started and
            // _listener stays null, which Dispose allows for.
            listener.Stop();
            return;
        }
        _listener = listener;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";
    public int requests => Volatile.Read(ref _requests);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener surfaces here as an exception, and that is how
            // the loop ends.
            try { client = await _listener!.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled or dripping answer doesn't hold up other connections.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        var token = _stop.Token;
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                await ReadRequestHead(stream, token);
                Interlocked.Increment(ref _requests);
                switch (_fault)
                {
                    case Fault.ResetMidBody:
                        // Declares 5000 bytes but sends only 18, so the client is still waiting
                        // for the body when the connection breaks.
                        await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 5000\r\n\r\n{\"status\":\"ok\",\"da", token);
                        await Task.Delay(50, token);
                        // A linger time of zero makes the close send a reset instead of an orderly
                        // end; the delay before it gives the partial body time to arrive.
                        client.LingerState = new LingerOption(true, 0);
                        client.Client.Close();
                        return;
                    case Fault.Stall10s:
                        await Task.Delay(TimeSpan.FromSeconds(10), token);
                        await Send(stream, Answer(200, "{\"status\":\"late\"}"), token);
                        return;
                    case Fault.Status500:
                        await Send(stream, Answer(500, "{\"error\":\"internal\"}"), token);
                        return;
                    case Fault.MalformedJson:
                        // The length header is correct, so the HTTP exchange succeeds and only
                        // parsing the body can fail.
                        await Send(stream, Answer(200, "{\"status\": \"ok\", \"url\": [1, 2,, }}\u0000\u001b[2J"), token);
                        return;
                    case Fault.Answer50MB:
                        await Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {HugeAnswerBytes}\r\n\r\n", token);
                        var chunk = Encoding.ASCII.GetBytes(new string('7', 64 * 1024));
                        for (var sent = 0; sent < HugeAnswerBytes; sent += chunk.Length) await stream.WriteAsync(chunk, token);
                        return;
                    case Fault.SlowDrip:
                        // 68 ASCII characters, so Length is also the byte count; at 60 ms each the
                        // body takes about 4 seconds, with no long silence between bytes.
                        var body = "{\"status\":\"ok\",\"padding\":\"" + new string('x', 40) + "\"}";
                        await Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n", token);
                        foreach (var c in body)
                        {
                            await stream.WriteAsync(new[] { (byte)c }, token);
                            await Task.Delay(60, token);
                        }
                        return;
                }
            }
        }
        catch (Exception)
        {
            // The client gave up or the test ended: nothing left to answer.
        }
    }

    /// <summary>
    /// The length is counted in UTF-8 bytes, as sent, since a character outside ASCII takes more
    /// than one.
    /// </summary>
    private static string Answer(int status, string body) =>
        $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    private static Task Send(NetworkStream stream, string text, CancellationToken token) =>
        stream.WriteAsync(Encoding.UTF8.GetBytes(text), token).AsTask();

    /// <summary>Reads up to the blank line after the headers, then the declared body.</summary>
    private static async Task ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // One byte at a time, so that nothing of the body is consumed while looking for the
            // end of the headers.
            if (await stream.ReadAsync(one, token) == 0) return;
            head.Append((char)one[0]);
        }
        var lengthLine = head.ToString().Split("\r\n").FirstOrDefault(static l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (lengthLine is null) return;
        var remaining = int.Parse(lengthLine["Content-Length:".Length..].Trim());
        var buffer = new byte[4096];
        // The body is drained because closing a socket with unread data can reset the connection,
        // which would turn another fault into a reset.
        while (remaining > 0)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, remaining)), token);
            if (read == 0) return;
            remaining -= read;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener?.Stop();
    }
}

/*
 * Plays the server's side of the game's requests over real sockets. AcceptLoop gives each
 * connection its own task in Serve, which reads one request with ReadRequest, records it, and then
 * answers, holds or resets the connection according to mode. The tests read the record from their
 * own thread while these tasks write, hence the concurrent queue and the lock around the held
 * clients. Dispose ends the loop and closes what was held.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fendrel.Tests;

/// <summary>
/// A small HTTP peer on a free loopback port that writes down every request and answers as told: a status
/// and a body, never (a hang), or by closing the connection without a word.
/// </summary>
public sealed class LoopbackBackend : IDisposable
{
    public enum Mode { Answer, Hang, Close }

    public sealed record Received(string method, string target, string body)
    {
        /// <summary>
        /// For a target of "/v6/probe?a=1" the path is "/v6/probe" and the query is "a=1", without
        /// the question mark.
        /// </summary>
        public string path => target.Split('?')[0];
        public string query => target.Contains('?') ? target[(target.IndexOf('?') + 1)..] : "";
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; baseUrl reads the real one back from the listener
    /// after it has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Received> _received = new();
    /// <summary>
    /// Connections left hanging are kept here so that they stay open until Dispose, and the caller
    /// sees neither an answer nor a close.
    /// </summary>
    private readonly List<TcpClient> _held = [];

    public LoopbackBackend()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public Mode mode { get; set; } = Mode.Answer;
    public int status { get; set; } = 200;

    /// <summary>What to answer, by the request's path.</summary>
    public Func<string, string> body { get; set; } = static _ => """{"ok":true}""";

    /// <summary>The base address the game is given, ending in "/v" like the real one.</summary>
    public string baseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/v";

    public Received[] received => [.. _received];

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) { client.Dispose(); return; }
            // Recorded before any answer goes out, so a test that has seen the reply or the
            // failure will find the request in the record.
            _received.Enqueue(request);
            switch (mode)
            {
                case Mode.Hang:
                    lock (_held) _held.Add(client);
                    return;
                case Mode.Close:
                    // Lingering for zero seconds makes the close reset the connection instead of
                    // ending it in the orderly way.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Dispose();
                    return;
            }
            // Encoded first because Content-Length counts bytes, which can be more than the
            // characters of the text.
            var payload = Encoding.UTF8.GetBytes(body(request.path));
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head);
            await stream.WriteAsync(payload);
            client.Dispose();
        }
        catch (Exception) { client.Dispose(); }
    }

    /// <summary>
    /// Returns null when the peer closes before the blank line that ends the headers.
    /// </summary>
    private static async Task<Received?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, read));
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var length = 0;
        // The 15 skips the text "Content-Length:". Without that header the length stays 0 and the
        // body is empty, as for a plain GET.
        foreach (var line in head)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        // The 4 is the blank line's own bytes. With headerEnd 100 and a length of 10, reading goes
        // on until 114 bytes are in; part of the body may already have come with the headers.
        while (buffer.Count - headerEnd - 4 < length)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0) break;
            buffer.AddRange(chunk.AsSpan(0, read));
        }
        var parts = head[0].Split(' ');
        var body = Encoding.UTF8.GetString(buffer.GetRange(headerEnd + 4, Math.Min(length, buffer.Count - headerEnd - 4)).ToArray());
        return new Received(parts[0], parts[1], body);
    }

    /// <summary>
    /// Gives the index of the first byte of the CR LF CR LF sequence, or -1 while it has not fully
    /// arrived.
    /// </summary>
    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fendrel.Reliability.Tests;

/// <summary>A loopback backend that answers every request with a JSON body the test sets and keeps each request's target.</summary>
public sealed class RecordingBackend : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private volatile string _body;

    public RecordingBackend(string body)
    {
        _body = body;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>What the next requests are answered with.</summary>
    public string body
    {
        get => _body;
        set => _body = value;
    }

    private byte[] Answer()
    {
        var bytes = Encoding.UTF8.GetBytes(_body);
        return [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"), .. bytes];
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>The request targets (path and query, as sent) in arrival order.</summary>
    public ConcurrentQueue<string> targets { get; } = new();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var head = new StringBuilder();
                        var one = new byte[1];
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) > 0) head.Append((char)one[0]);
                        targets.Enqueue(head.ToString().Split(' ')[1]);
                        await stream.WriteAsync(Answer());
                    }
                    catch (Exception)
                    {
                        // The game gave up on the request; nothing to answer.
                    }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

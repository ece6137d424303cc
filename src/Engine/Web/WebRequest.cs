using System.Net;
using System.Text;

namespace Fendrel.Engine;

/// <summary>
/// One HTTP request, started on the main thread and polled there. The transfer runs in the background;
/// its outcome becomes visible only when <see cref="isDone"/> is read, so nothing of it ever runs on
/// another thread's schedule, and no failure escapes as an exception.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Answers larger than this are refused, so a hostile backend cannot exhaust memory.</summary>
    public const int MaxResponseBytes = 4 * 1024 * 1024;

    /// <summary>The whole-request limit used when <see cref="timeout"/> is not positive.</summary>
    public const int DefaultTimeoutSeconds = 30;

    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private Task<WebResponse>? _task;
    private bool _done;
    private string? _error;
    private string? _text;
    private long _responseCode;

    private WebRequest(string method, string url, byte[]? body, string? contentType)
    {
        this.method = method;
        this.url = url;
        _body = body;
        _contentType = contentType;
    }

    public string method { get; }
    public string url { get; }

    /// <summary>Seconds the whole request may take, connection included; 0 or less means the default.</summary>
    public int timeout { get; set; }

    public static WebRequest Get(string url) => new("GET", url, null, null);

    /// <summary>A POST whose body is <paramref name="body"/> as UTF-8, sent with exactly <paramref name="contentType"/>.</summary>
    public static WebRequest Post(string url, string body, string contentType) =>
        new("POST", url, Encoding.UTF8.GetBytes(body), contentType);

    public bool isSent => _task is not null || _done;

    public bool isDone
    {
        get
        {
#pragma warning disable RS0030 // the transfer has completed: its result is there, nothing waits
            if (!_done && _task is { IsCompleted: true } task) Complete(task.Result);
#pragma warning restore RS0030
            return _done;
        }
    }

    /// <summary>Null on success; otherwise what went wrong (a non-2xx answer names its status code; redirects are refused).</summary>
    public string? error => isDone ? _error : null;

    /// <summary>The HTTP status code once an answer arrived, else 0.</summary>
    public long responseCode => isDone ? _responseCode : 0;

    /// <summary>The answer's body as text once done (also for an error status), else null.</summary>
    public string? text => isDone ? _text : null;

    public void SetRequestHeader(string name, string value)
    {
        if (isSent)
        {
            Log.Warning($"[WebRequest] header {name} set after the request was sent: ignored");
            return;
        }
        if (string.IsNullOrWhiteSpace(name) || HasLineBreak(name) || HasLineBreak(value))
        {
            Log.Warning($"[WebRequest] invalid header '{name}': ignored");
            return;
        }
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the transfer; call once, on the main thread.</summary>
    public void Send()
    {
        if (isSent)
        {
            Log.Warning($"[WebRequest] {url} was already sent");
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail("Invalid URL");
            return;
        }
        var message = BuildMessage(uri);
        var seconds = timeout > 0 ? timeout : DefaultTimeoutSeconds;
        var token = _abort.Token;
        _task = Task.Run(() => Transfer(message, seconds, token));
        Engine.Current?.WebRequests.Add(this);
    }

    /// <summary>Stops the transfer; the request is done at once with an "aborted" error.</summary>
    public void Abort()
    {
        if (isDone) return;
        _abort.Cancel();
        Fail("Request aborted");
    }

    internal Task? task => _task;

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            if (_contentType is not null) AddHeader(message, "Content-Type", _contentType);
        }
        foreach (var (name, value) in _headers) AddHeader(message, name, value);
        return message;
    }

    // Content headers (Content-Type, ...) belong to the body; a request without one has nowhere to put them.
    private void AddHeader(HttpRequestMessage message, string name, string value)
    {
        if (message.Headers.TryAddWithoutValidation(name, value)) return;
        if (message.Content is { } content)
        {
            content.Headers.Remove(name);
            if (content.Headers.TryAddWithoutValidation(name, value)) return;
        }
        Log.Warning($"[WebRequest] header {name} refused for {method} {url}");
    }

    private void Complete(WebResponse response)
    {
        _done = true;
        _responseCode = response.code;
        _text = response.text;
        _error = response.error;
    }

    private void Fail(string message)
    {
        _done = true;
        _error = message;
    }

    private static bool HasLineBreak(string s) => s.Contains('\r') || s.Contains('\n') || s.Contains('\0');

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            // A redirect could carry a session's body to another host: none is followed, and it counts as a failure.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async Task<WebResponse> Transfer(HttpRequestMessage message, int seconds, CancellationToken abort)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        limit.CancelAfter(TimeSpan.FromSeconds(seconds));
        try
        {
            using (message)
            using (var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false))
            {
                var code = (int)response.StatusCode;
                if (response.Content.Headers.ContentLength > MaxResponseBytes) return new WebResponse(code, null, TooLarge);
                var text = await ReadCapped(response.Content, limit.Token).ConfigureAwait(false);
                if (text is null) return new WebResponse(code, null, TooLarge);
                var error = response.IsSuccessStatusCode ? null
                    : code is >= 300 and < 400 ? $"Redirect refused: HTTP {code}"
                    : $"HTTP {code} {response.ReasonPhrase}".TrimEnd();
                return new WebResponse(code, text, error);
            }
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return new WebResponse(0, null, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(0, null, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(0, null, Describe(e));
        }
        catch (IOException)
        {
            // The connection broke while the body was being read (a reset, a dropped link).
            return new WebResponse(0, null, ConnectionClosedEarly);
        }
        catch (Exception e)
        {
            return new WebResponse(0, null, $"Network error: {e.Message}");
        }
    }

    private const string ConnectionClosedEarly = "Connection closed before the answer ended";

    private static string TooLarge => $"Response larger than {MaxResponseBytes} bytes";

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Secure connection failed",
        HttpRequestError.ResponseEnded => ConnectionClosedEarly,
        _ => $"Network error: {e.Message}",
    };

    /// <summary>Reads the body as UTF-8 text, or null when it grows past the cap.</summary>
    private static async Task<string?> ReadCapped(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }
}

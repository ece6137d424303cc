using System.Globalization;
using System.Text;

namespace Fendrel.Engine;

/// <summary>
/// The engine log: messages keep their bracketed tags exactly; lines go to stderr and to a file, and
/// tests can read what was written.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object _gate = new();
    private TextWriter? _file;
    private List<LogEntry>? _captured;

    public bool WriteToStderr { get; set; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Raised for every entry at or above the minimum level.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Keeps every entry in memory from now on (tests, headless summaries).</summary>
    public IReadOnlyList<LogEntry> StartCapture()
    {
        lock (_gate) return _captured ??= [];
    }

    public IReadOnlyList<LogEntry> Captured
    {
        get { lock (_gate) return _captured is null ? [] : [.. _captured]; }
    }

    /// <summary>
    /// Appends lines to a file in <paramref name="folder"/> named after the start time, or none when it cannot be
    /// opened: the log then goes on without it, saying so once on stderr.
    /// </summary>
    public string? OpenFile(string folder)
    {
        var path = Path.Combine(folder, $"fendrel-{TimeProvider.System.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.log");
        StreamWriter file;
        try
        {
            Directory.CreateDirectory(folder);
            file = new StreamWriter(UnixFile.OpenAppend(path), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportDroppedFile($"cannot open a log file in {folder} ({e.Message})");
            return null;
        }
        lock (_gate)
        {
            CloseFile();
            _file = file;
        }
        return path;
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{exception.GetType().Name} in {context}: {exception.Message}", exception.StackTrace);

    /// <summary>Writes one entry; <paramref name="trustedDetail"/> (our own stack traces) follows on its own lines.</summary>
    public void Write(LogLevel level, string message, string? trustedDetail = null)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (level == LogLevel.Warning) WarningCount++;
            _captured?.Add(entry);
            if (_file is not null || WriteToStderr)
            {
                var line = FormatLine(entry);
                if (trustedDetail is not null) line += Environment.NewLine + trustedDetail;
                WriteToFile(line);
                if (WriteToStderr) WriteToStderrQuietly(line);
            }
        }
        Written?.Invoke(entry);
    }

    // A full disk or a folder turned read-only costs the file, never the game: the rest of the run logs to stderr.
    private void WriteToFile(string line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            ReportDroppedFile($"cannot write the log file any more ({e.Message})");
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void ReportDroppedFile(string why) =>
        WriteToStderrQuietly($"{TimeProvider.System.GetLocalNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} WARN  [Log] {why}; logging to stderr only");

    // stderr sent to a file on a full disk fails as well; the line is lost, the game is not.
    private static void WriteToStderrQuietly(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    private static string FormatLine(LogEntry entry)
    {
        var level = entry.level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        return $"{TimeProvider.System.GetLocalNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {Escape(entry.message)}";
    }

    /// <summary>Control characters and line separators from outside input are shown escaped so one entry stays one line.</summary>
    public static string Escape(string message)
    {
        var clean = true;
        foreach (var c in message)
            if (NeedsEscape(c)) { clean = false; break; }
        if (clean) return message;
        var sb = new StringBuilder(message.Length + 8);
        foreach (var c in message)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}

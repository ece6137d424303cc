using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Fendrel.Engine;

/// <summary>
/// The key-value preference table (int, float, string), kept in memory and written to disk when it changed:
/// at the end of a frame that changed it, at most once every <see cref="SecondsBetweenFrameWrites"/> of real
/// time (a change made sooner goes out with the first frame end after that), and at once at pause and quit.
/// The file holds one JSON object whose members name their type, e.g. <c>{"LEVEL1": {"int": 3}}</c>.
/// A write goes to a temporary file that is flushed to disk and renamed over the old one, so the file on
/// disk is always either the previous version or the new one. End-of-frame writes run on a background
/// thread from a copy of the table taken at the end of the frame, so a frame never waits for the disk;
/// pause and quit wait for that write and then write on the spot. The file is read on first use, once the host
/// has set up its log, so problems with it are reported where the rest of the run is. A file that is there but
/// cannot be read is never replaced: the table then lives in memory only.
/// </summary>
public sealed class Preferences
{
    /// <summary>
    /// Files beyond this size are not read (they are treated as damaged), and a table that would make a longer
    /// file is not written: the last file written stays.
    /// </summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private const int ReadAttempts = 3;
    private const int MillisecondsBetweenReadAttempts = 100;

    /// <summary>
    /// Least real time between two end-of-frame writes. Gold changes on every hit in a fight; flushing a file
    /// to disk costs milliseconds, so a burst of changes is written once, not once a frame.
    /// </summary>
    public const double SecondsBetweenFrameWrites = 1.0;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _loaded;
    private bool _dirty;
    private bool _writeFailed;
    private bool _saveDisabled;
    private bool _tooLargeReported;
    private bool _writeFailureReported;
    private double _lastFrameWrite = double.NegativeInfinity;
    private readonly List<string> _keys = [];
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private Utf8JsonWriter? _json;
    private readonly BackgroundFileWrite _frameWrite = new();

    public Preferences(string? filePath, Logger log)
    {
        FilePath = filePath;
        _log = log;
        _loaded = filePath is null;
    }

    /// <summary>The file the table is written to; none keeps it in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>How long each write pauses halfway and before its rename, for crash tests; 0 in play.</summary>
    internal int SlowDiskMilliseconds { get; init; }

    /// <summary>How many times the file was written (or, in memory only, the table committed).</summary>
    internal int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.stringValue ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Warning($"[Prefs] '{key}' not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number");
            return;
        }
        Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string? value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => key is not null && Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && Values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    /// <summary>Writes the table now if it changed.</summary>
    public void Save() => Flush();

    /// <summary>
    /// End of frame, at <paramref name="now"/> seconds of real time: writes the table if it changed since the
    /// last write and the last end-of-frame write is at least <see cref="SecondsBetweenFrameWrites"/> old.
    /// </summary>
    public void FlushIfDirty(double now)
    {
        CollectWrite(wait: false);
        if (!_loaded || !_dirty || _writeFailed || _frameWrite.IsPending || now - _lastFrameWrite < SecondsBetweenFrameWrites) return;
        _lastFrameWrite = now;
        if (FilePath is null || _saveDisabled) Write();
        else StartWrite(FilePath);
    }

    /// <summary>Pause and quit: waits for a write under way, then writes the table if it changed, retrying a write that failed before.</summary>
    public void Flush()
    {
        CollectWrite(wait: true);
        if (_loaded && _dirty) Write();
    }

    /// <summary>Waits for the end-of-frame write under way, if any, and reports how it went.</summary>
    internal void CompleteWrites() => CollectWrite(wait: true);

    private Dictionary<string, PreferenceValue> Values
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                Load(FilePath!);
            }
            return _values;
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        if (key is null)
        {
            _log.Warning("[Prefs] a preference was read without a key");
            value = default;
            return false;
        }
        return Values.TryGetValue(key, out value) && value.kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        if (key is null)
        {
            _log.Warning("[Prefs] a preference was written without a key; ignored");
            return;
        }
        if (Values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        _writeFailed = false;
    }

    // ---- writing --------------------------------------------------------------------------------

    private void Write()
    {
        if (FilePath is null || _saveDisabled)
        {
            _dirty = false;
            WriteCount++;
            return;
        }
        try
        {
            var bytes = Serialize();
            if (IsTooLarge(bytes.Length)) return;
            AtomicFile.Write(FilePath, bytes, SlowDiskMilliseconds);
            _dirty = false;
            _tooLargeReported = false;
            WriteCount++;
            ReportWriteWorks();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            ReportWriteFailure(e);
        }
    }

    // A disk that stays full fails every write: the first failure is said, then how it ended.
    private void ReportWriteFailure(Exception e)
    {
        if (!_writeFailureReported)
            _log.Error($"[Prefs] could not write {FilePath}: {e.Message}; the values stay in memory, the last file written stays");
        _writeFailureReported = true;
    }

    private void ReportWriteWorks()
    {
        if (_writeFailureReported) _log.Info($"[Prefs] {FilePath} is written again");
        _writeFailureReported = false;
    }

    // The buffer is left alone until the write is collected: no other write starts before that.
    private void StartWrite(string path)
    {
        if (IsTooLarge(Serialize().Length)) return;
        _dirty = false;
        _tooLargeReported = false;
        WriteCount++;
        _frameWrite.Start(path, _buffer.WrittenMemory, SlowDiskMilliseconds);
    }

    // The reader would refuse such a file, so the last one written is kept; the next change tries again.
    private bool IsTooLarge(int length)
    {
        if (length <= MaxFileBytes) return false;
        _writeFailed = true;
        if (!_tooLargeReported)
            _log.Error($"[Prefs] not writing {FilePath}: the table would take {length} bytes, more than the {MaxFileBytes} a preference file may be; the last file written stays");
        _tooLargeReported = true;
        return true;
    }

    // Back on the main thread: a write that failed leaves the table to be written again.
    private void CollectWrite(bool wait)
    {
        if (!_frameWrite.IsPending || (!wait && !_frameWrite.IsCompleted)) return;
        try
        {
            _frameWrite.Collect();
            ReportWriteWorks();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            _writeFailed = true;
            ReportWriteFailure(e);
        }
    }

    // The buffers are kept from one write to the next, so a write allocates nothing of its own.
    private ReadOnlySpan<byte> Serialize()
    {
        _keys.Clear();
        _keys.AddRange(_values.Keys);
        _keys.Sort(string.CompareOrdinal);
        _buffer.ResetWrittenCount();
        var json = _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        json.Reset(_buffer);
        json.WriteStartObject();
        foreach (var key in _keys)
        {
            var v = _values[key];
            json.WriteStartObject(key);
            switch (v.kind)
            {
                case PreferenceKind.Int: json.WriteNumber(IntTag, v.intValue); break;
                case PreferenceKind.Float: json.WriteNumber(FloatTag, v.floatValue); break;
                default: json.WriteString(StringTag, v.stringValue); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    // ---- reading --------------------------------------------------------------------------------

    private void Load(string path)
    {
        if (!Path.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = ReadWithRetries(path);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (FileTooLargeException)
        {
            MoveAside(path, $"it is longer than the {MaxFileBytes} bytes a preference file may be");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is there may be the player's progress: it is never replaced by the defaults.
            _saveDisabled = true;
            _log.Error($"[Prefs] could not read {path}: {e.Message}; playing on defaults without saving, the file is left as it is");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            MoveAside(path, $"it is not valid JSON ({e.Message})");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside(path, $"its top level is {Describe(document.RootElement.ValueKind)}, not an object of preferences");
                return;
            }
            var skipped = 0;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (TryReadEntry(member.Value, out var value)) _values[member.Name] = value;
                else
                {
                    skipped++;
                    _log.Warning($"[Prefs] {path}: entry '{member.Name}' skipped: expected {{\"int\": n}}, {{\"float\": x}} or {{\"string\": \"s\"}}, found {Shorten(member.Value.GetRawText())}");
                }
            }
            if (skipped > 0)
            {
                // Keep the original for inspection; the next write stores the entries that loaded.
                CopyAside(path);
                _dirty = true;
            }
        }
    }

    // A file that exists but cannot be read now (an I/O error, a backup holding it) may read in a moment.
    private static byte[] ReadWithRetries(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return UnixFile.ReadAll(path, MaxFileBytes);
            }
            catch (Exception e) when (attempt < ReadAttempts && e is (IOException or UnauthorizedAccessException) and not FileNotFoundException and not FileTooLargeException)
            {
                Thread.Sleep(MillisecondsBetweenReadAttempts);
            }
        }
    }

    private static bool TryReadEntry(JsonElement entry, out PreferenceValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object) return false;
        using var members = entry.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;
        var v = member.Value;
        switch (member.Name)
        {
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case StringTag when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private void MoveAside(string path, string reason)
    {
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            _log.Warning($"[Prefs] {path} is damaged: {reason}. Moved it to {aside}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[Prefs] {path} is damaged: {reason}. It could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    private void CopyAside(string path)
    {
        var aside = AsidePath(path);
        try
        {
            File.Copy(path, aside);
            _log.Warning($"[Prefs] {path} had unreadable entries; the original is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[Prefs] {path} had unreadable entries; the original could not be kept ({e.Message})");
        }
    }

    private static string AsidePath(string path)
    {
        var stamp = TimeProvider.System.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";
}

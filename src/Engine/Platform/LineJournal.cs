using System.Text;

namespace Fendrel.Engine;

/// <summary>
/// A file of one record per line that keeps at most <see cref="MaxBytes"/>: adding a line drops the oldest
/// ones past the bound. Every write replaces the whole file atomically, so a crash leaves the old or the new
/// journal, never a torn line; a journal that cannot be read is left as it is.
/// </summary>
public sealed class LineJournal(string path, int maxBytes)
{
    public string Path { get; } = path;

    public int MaxBytes { get; } = maxBytes;

    /// <summary>Adds <paramref name="line"/> (without its line break) at the end; false, with a warning logged, when it could not.</summary>
    public bool Append(string line)
    {
        var record = Encoding.UTF8.GetBytes(line + "\n");
        if (record.Length > MaxBytes)
        {
            Log.Warning($"[Data] a record of {record.Length} bytes does not fit in {System.IO.Path.GetFileName(Path)} ({MaxBytes} bytes): not kept");
            return false;
        }
        try
        {
            var kept = ReadTail(MaxBytes - record.Length);
            var bytes = new byte[kept.Length + record.Length];
            kept.CopyTo(bytes, 0);
            record.CopyTo(bytes, kept.Length);
            AtomicFile.Write(Path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Data] cannot add to {System.IO.Path.GetFileName(Path)}: {e.Message}");
            return false;
        }
    }

    // The newest whole lines of the journal that fit in room bytes.
    private byte[] ReadTail(int room)
    {
        if (!File.Exists(Path)) return [];
        if (File.GetAttributes(Path).HasFlag(FileAttributes.ReparsePoint)) throw new IOException("it is a link");
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var start = Math.Max(0, stream.Length - room);
        stream.Seek(start, SeekOrigin.Begin);
        var tail = new byte[stream.Length - start];
        stream.ReadExactly(tail);
        // A cut through the first line drops that line whole.
        var from = 0;
        if (start > 0)
        {
            var cut = Array.IndexOf(tail, (byte)'\n');
            from = cut < 0 ? tail.Length : cut + 1;
        }
        return tail[from..];
    }
}

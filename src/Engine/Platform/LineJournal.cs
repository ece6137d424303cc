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

    // The newest whole lines of the journal that fit in room bytes; only a regular file is read, never through a link.
    private byte[] ReadTail(int room)
    {
        if (!File.Exists(Path)) return [];
        var journal = UnixFile.ReadAll(Path, MaxBytes, followLinks: false);
        if (journal.Length <= room) return journal;
        // The first line that starts inside the room; a line cut through is dropped whole.
        var cut = Array.IndexOf(journal, (byte)'\n', journal.Length - room - 1);
        return cut < 0 ? [] : journal[(cut + 1)..];
    }
}

namespace Fendrel.Engine;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half of it.</summary>
internal static class AtomicFile
{
    /// <summary>
    /// Crash tests set FENDREL_TEST_SLOW_DISK_MS to make every write pause that long halfway through the
    /// temporary file and again before the rename, so that a kill can be made to land inside a write.
    /// </summary>
    private static readonly int SlowDiskMilliseconds =
        int.TryParse(Environment.GetEnvironmentVariable("FENDREL_TEST_SLOW_DISK_MS"), out var ms) && ms > 0 ? Math.Min(ms, 1000) : 0;

    private static readonly FileStreamOptions NewTemporaryFile = new()
    {
        Mode = FileMode.CreateNew,
        Access = FileAccess.Write,
        Share = FileShare.None,
    };

    /// <summary>
    /// Writes a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over the old one.
    /// The temporary file is made new: one left by a killed run is removed first (the name itself, never what a
    /// link there points to), and one that appears again in between fails the write rather than being written through.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        File.Delete(temp);
        using (var stream = new FileStream(temp, NewTemporaryFile))
        {
            if (SlowDiskMilliseconds > 0)
            {
                var half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                stream.Flush(flushToDisk: true);
                Thread.Sleep(SlowDiskMilliseconds);
                bytes = bytes[half..];
            }
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (SlowDiskMilliseconds > 0) Thread.Sleep(SlowDiskMilliseconds);
        File.Move(temp, path, overwrite: true);
    }
}

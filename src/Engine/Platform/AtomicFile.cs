namespace Fendrel.Engine;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half of it.</summary>
internal static class AtomicFile
{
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
    /// A <paramref name="slowDiskMilliseconds"/> above 0 (crash tests, <see cref="EngineOptions.SlowDiskPause"/>)
    /// pauses that long halfway through the temporary file and again before the rename, so that a kill can be
    /// made to land inside a write.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, int slowDiskMilliseconds = 0)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        File.Delete(temp);
        using (var stream = new FileStream(temp, NewTemporaryFile))
        {
            if (slowDiskMilliseconds > 0)
            {
                var half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                stream.Flush(flushToDisk: true);
                Thread.Sleep(slowDiskMilliseconds);
                bytes = bytes[half..];
            }
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (slowDiskMilliseconds > 0) Thread.Sleep(slowDiskMilliseconds);
        File.Move(temp, path, overwrite: true);
    }
}

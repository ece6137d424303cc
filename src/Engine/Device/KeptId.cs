/*
 * Reads the id from its file, and when there is none or isValid rejects it, draws a new one and
 * tries to store it. I/O and access errors are logged rather than thrown, so the caller still gets
 * an id, though the next run may draw another.
 */
using System.Text;

namespace Fendrel.Engine;

/// <summary>An identifier drawn once and kept in a small file of the data folder; memory only without a folder.</summary>
internal static class KeptId
{
    private const int MaxFileBytes = 256;

    public static string LoadOrCreate(string? folder, string fileName, Func<string> draw, Func<string, bool> isValid, Logger log)
    {
        if (folder is null) return draw();
        var path = Path.Combine(folder, fileName);
        try
        {
            if (Path.Exists(path))
            {
                var kept = ReadKept(path);
                if (isValid(kept)) return kept;
                log.Warning($"[Device] {path} holds no valid id: a new one is drawn");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Returning before Keep leaves the unreadable file untouched, so a later run may still
            // read the old id.
            log.Warning($"[Device] cannot read {path} ({e.Message}): the id is kept in memory only");
            return draw();
        }
        var id = draw();
        Keep(folder, path, id, log);
        return id;
    }

    private static string ReadKept(string path)
    {
        try
        {
            // Trim drops the newline that Keep appends; with it a 32-digit id would be 33
            // characters long and fail IsHexId.
            return Encoding.ASCII.GetString(UnixFile.ReadAll(path, MaxFileBytes, followLinks: false)).Trim();
        }
        catch (FileTooLargeException)
        {
            return "";
        }
    }

    private static void Keep(string folder, string path, string id, Logger log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Device] cannot write {path} ({e.Message}): the id is kept in memory only");
        }
    }
}

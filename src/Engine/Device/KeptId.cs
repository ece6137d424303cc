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
            var file = new FileInfo(path);
            if (file.Exists)
            {
                var kept = file.Length <= MaxFileBytes ? File.ReadAllText(path).Trim() : "";
                if (isValid(kept)) return kept;
                log.Warning($"[Device] {path} holds no valid id: a new one is drawn");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Device] cannot read {path} ({e.Message}): the id is kept in memory only");
            return draw();
        }
        var id = draw();
        Keep(folder, path, id, log);
        return id;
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

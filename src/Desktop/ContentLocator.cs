namespace Fendrel.Desktop;

/// <summary>Finds the content folder: the one asked for, the copy next to the executable, or the repository's.</summary>
public static class ContentLocator
{
    public static string? Find(string? requested)
    {
        if (requested is not null) return Path.GetFullPath(requested);
        var besideExecutable = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(besideExecutable)) return besideExecutable;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Fendrel.sln"))) return candidate;
        }
        return null;
    }
}

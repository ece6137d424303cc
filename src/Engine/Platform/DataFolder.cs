namespace Fendrel.Engine;

/// <summary>Where the game keeps its files: preferences, logs and records.</summary>
public sealed class DataFolder
{
    private const string AppFolderName = "fendrel";
    private const string LockFileName = ".lock";

    private DataFolder(string root)
    {
        Root = root;
        LogsFolder = System.IO.Path.Combine(root, "logs");
    }

    /// <summary>The folder itself, an absolute path.</summary>
    public string Root { get; }

    public string LogsFolder { get; }

    /// <summary>
    /// The folder given on the command line, else <c>$XDG_DATA_HOME/fendrel</c>, else
    /// <c>~/.local/share/fendrel</c>; created when missing. None (with an error logged) when it cannot be made.
    /// </summary>
    public static DataFolder? Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static DataFolder? Resolve(string? overrideDir, string? xdgDataHome, string home)
    {
        string root;
        if (!string.IsNullOrWhiteSpace(overrideDir)) root = System.IO.Path.GetFullPath(overrideDir);
        // Relative values of XDG_DATA_HOME are invalid and ignored.
        else if (!string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
            root = System.IO.Path.Combine(xdgDataHome, AppFolderName);
        else root = System.IO.Path.Combine(home, ".local", "share", AppFolderName);

        try
        {
            Directory.CreateDirectory(root);
            // Another user who may write here could plant links that the game would write through.
            if (UnixFile.FolderUnsafeBecause(root) is { } why)
            {
                Log.Error($"[Data] not using {root} as the data folder: {why}; playing without saving");
                return null;
            }
            Directory.CreateDirectory(System.IO.Path.Combine(root, "logs"));
            return new DataFolder(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Data] cannot use {root} as the data folder: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Makes this process the folder's only user until <see cref="IDisposable.Dispose"/> or its end, however it
    /// ends (an OS lock on <c>.lock</c> in the folder). None when another process uses the folder; a lock that
    /// cannot be taken for another reason is logged and the game goes on without it.
    /// </summary>
    public bool TryClaim(out IDisposable? claim)
    {
        var path = System.IO.Path.Combine(Root, LockFileName);
        try
        {
            claim = UnixFile.TryLock(path);
            return claim is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Data] cannot lock {path} ({e.Message}); going on without the lock");
            claim = null;
            return true;
        }
    }

    public override string ToString() => Root;
}

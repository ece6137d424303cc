namespace Fendrel.Engine;

/// <summary>Where the game keeps its files: preferences, logs and records.</summary>
public sealed class DataFolder
{
    private const string AppFolderName = "fendrel";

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
            Directory.CreateDirectory(System.IO.Path.Combine(root, "logs"));
            return new DataFolder(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Data] cannot use {root} as the data folder: {e.Message}");
            return null;
        }
    }

    public override string ToString() => Root;
}

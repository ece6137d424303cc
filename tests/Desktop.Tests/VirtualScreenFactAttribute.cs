namespace Fendrel.Desktop.Tests;

/// <summary>A test that needs a window: skipped, with the reason, when xvfb-run is not on PATH.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (!IsOnPath("xvfb-run")) Skip = "xvfb-run is not on PATH (install xvfb and xauth to run window tests)";
    }

    internal static bool IsOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }
}

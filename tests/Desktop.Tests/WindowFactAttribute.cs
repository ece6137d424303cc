namespace Fendrel.Desktop.Tests;

/// <summary>
/// A test that drives the game's window on a virtual screen of its own: skipped, with the reason, unless the
/// X virtual frame buffer, the pointer driver and the screen dumper are all on PATH.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly (string program, string package)[] Needed = [("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("xwd", "x11-apps")];

    public WindowFactAttribute()
    {
        var missing = Needed.Where(static n => !VirtualScreenFactAttribute.IsOnPath(n.program)).ToArray();
        if (missing.Length > 0)
            Skip = $"{string.Join(", ", missing.Select(static m => m.program))} not on PATH (install {string.Join(" ", missing.Select(static m => m.package))} to run window journeys)";
    }
}

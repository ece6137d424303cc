using System.Runtime;

namespace Fendrel.Desktop;

/// <summary>
/// The runtime notes which methods the window's start compiles, in the data folder, and from the next start on
/// compiles them ahead on spare cores while the start runs. It checks the file itself: a damaged or stale one is
/// passed over for that start and replaced by a fresh one when the game quits.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "window-start.jitprofile";

    public static void Start(string? dataDirectory)
    {
        if (dataDirectory is null) return;
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
    }
}

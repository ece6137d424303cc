using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fendrel.Desktop.Tests;

/// <summary>Asks a process this test started to end, the way a desktop would, then waits for it.</summary>
internal static class Signals
{
    private const int SIGTERM = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Sends the end request and waits; a process still running after <paramref name="grace"/> is killed.</summary>
    public static void Terminate(Process process, TimeSpan grace)
    {
        if (process.HasExited) return;
        Kill(process.Id, SIGTERM);
        if (process.WaitForExit(grace)) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}

/*
 * Starts the process and returns without waiting for it; a failed start is logged, so the caller
 * does not learn of it.
 */
using System.Diagnostics;

namespace Fendrel.Engine;

/// <summary>Starts the desktop's browser through xdg-open, without a shell, the address as its one argument.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            // Closing the redirected input gives the child end-of-file instead of the game's own
            // stdin; disposing the Process frees the handle and leaves the child running.
            process?.StandardInput.Close();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"[Application] could not open {url}: {e.Message}");
        }
    }
}

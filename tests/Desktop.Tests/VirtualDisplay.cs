using System.Diagnostics;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// An X virtual frame buffer on a free display number, started for one test and stopped by its own process
/// at the end. Other programs may run their own servers beside it: a number whose lock or socket exists is
/// passed over, and a server that cannot take its number makes the next one be tried.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process _server;

    private VirtualDisplay(Process server, int number)
    {
        _server = server;
        Name = $":{number}";
    }

    /// <summary>The display name for DISPLAY, e.g. ":93".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(int width, int height)
    {
        var first = 90 + Environment.ProcessId % 200;
        for (var n = first; n < first + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var server = Process.Start(start) ?? throw new InvalidOperationException("cannot start Xvfb");
            server.OutputDataReceived += static (_, _) => { };
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && clock.Elapsed < StartTimeout) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(server, n);
            Signals.Terminate(server, TimeSpan.FromSeconds(2));
            server.Dispose();
        }
        throw new InvalidOperationException($"no free display number from :{first} on could be taken by Xvfb");
    }

    public void Dispose()
    {
        Signals.Terminate(_server, TimeSpan.FromSeconds(5));
        _server.Dispose();
    }
}

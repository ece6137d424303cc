using System.Diagnostics;

namespace Fendrel.Desktop.Tests;

/// <summary>Starts the built executable (it sits beside the tests) and collects what it printed.</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Fendrel.Desktop.exe" : "Fendrel.Desktop");

    /// <summary>
    /// The command line with the window at the game's own size unless it asks for another: the tests lay out and
    /// click the screen at that size, whatever the virtual screen's.
    /// </summary>
    public static string[] AtGameSize(IEnumerable<string> args)
    {
        string[] all = [.. args];
        return all.Contains("--window") || all.Contains("--headless") ? all : ["--window", $"{WindowRunner.DefaultWidth}x{WindowRunner.DefaultHeight}", .. all];
    }

    /// <summary>Runs the executable; under a virtual screen of <paramref name="screenSize"/> (such as "1400x1400") when one is asked for.</summary>
    public static Result Run(IEnumerable<string> args, bool underVirtualScreen = false, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string?>? environment = null, string? screenSize = null)
    {
        var start = underVirtualScreen
            ? new ProcessStartInfo("xvfb-run", screenSize is null ? ["-a", Executable, .. AtGameSize(args)] : ["-a", "-s", $"-screen 0 {screenSize}x24", Executable, .. AtGameSize(args)])
            : new ProcessStartInfo(Executable, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = AppContext.BaseDirectory;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // A null value takes the variable out of the program's environment.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {Executable}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Executable} did not finish in {timeoutSeconds} s; stderr: {StreamText.Of(stderr)}");
        }
        return new Result(process.ExitCode, StreamText.Of(stdout), StreamText.Of(stderr));
    }
}

/*
 * Starts the game as a headless child process and gives tests its exit code, its output and the
 * JSON summary it prints. StartInfo builds the command line with both output streams redirected; a
 * test may start that itself when it has to kill the child midway, or let Run wait for the end.
 * Run hands back a Result, whose Summary is parsed from the collected output only when asked for.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Fendrel.Reliability.Tests;

/// <summary>The built game executable (it sits beside the tests), run headless as a child process.</summary>
internal static class FendrelProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Fendrel.Desktop.exe" : "Fendrel.Desktop");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The --summary line.</summary>
        public JsonElement Summary
        {
            get
            {
                // The last line that starts with a brace counts, so plain lines printed around the
                // summary do no harm. Without such a line the exception carries stderr, which
                // usually tells why.
                var line = Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(static l => l.StartsWith('{'))
                    ?? throw new InvalidOperationException($"no summary line; exit {ExitCode}, stderr: {Stderr}");
                return JsonDocument.Parse(line).RootElement.Clone();
            }
        }
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Executable, ["--headless", .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // These are added to the inherited environment; a name that is already there gets the new
        // value.
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;
        return start;
    }

    /// <summary>Runs to the end and collects what it printed.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        using var process = Process.Start(StartInfo(args, environment)) ?? throw new InvalidOperationException($"cannot start {Executable}");
        // Both reads start before the wait, because a child that fills a pipe nobody empties would
        // block and never exit.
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

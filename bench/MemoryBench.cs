using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Fendrel.Bench;

/// <summary>
/// The late game, played by the build players get (under this program's startup/ folder). First 30 minutes
/// of game time headless: `fendrel --headless --seconds 1800 --autoplay --summary` (with --play instead while
/// the host has no bot: the play button pressed once, nothing bought), its peak resident set (VmHWM) read
/// while it runs. Then the same data folder played on headless, unmeasured, to two and a half hours of game
/// time, where the bot stands at level 100 or so; then, with a display, that save played by the bot in a
/// window for 6,000 frames: the window's peak resident set beside a bare raylib window's (the start-up
/// floor's), and the summary's frame lengths after the first second (99th percentile and longest).
/// </summary>
public static class MemoryBench
{
    private const int GameSeconds = 1800;
    private const int LateGameSeconds = 9000;
    private const int WindowFrames = 6000;
    private const double HeadlessBudgetMegabytes = 100, WindowBudgetMegabytes = 150;
    private const double FrameP99BudgetMs = 20, LongestFrameBudgetMs = 50;

    public static void Run()
    {
        using var content = new BenchContent();
        var data = content.NewDataDirectory();
        var player = Desktop.CommandLine.Usage.Contains("--autoplay", StringComparison.Ordinal) ? "--autoplay" : "--play";
        var game = Path.Combine("startup", "game", "Fendrel.Desktop");
        var headless = Play(game, "--headless", "--seconds", GameSeconds.ToString(CultureInfo.InvariantCulture), player, "--summary", "--data-dir", data);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{GameSeconds} s of game time headless with {player} in {headless.seconds:0.0} s: peak resident {headless.megabytes:0.0} MB; summary {headless.summary}"));
        BenchReport.Report("memory.run30min.peak_rss", headless.megabytes, "MB", budget: HeadlessBudgetMegabytes);

        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("late-game window skipped: no display (run it under xvfb-run)");
            return;
        }
        var late = Play(game, "--headless", "--seconds", (LateGameSeconds - GameSeconds).ToString(CultureInfo.InvariantCulture), player, "--summary", "--data-dir", data);
        Console.WriteLine($"on to {LateGameSeconds} s of game time headless: summary {late.summary}");
        var floor = Play(Path.Combine("startup", "floor", "fendrel-startup-floor"));
        var window = Play(game, player, "--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--summary", "--data-dir", data);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{WindowFrames} frames in a window with {player} from there in {window.seconds:0.0} s: peak resident {window.megabytes:0.0} MB (bare raylib window {floor.megabytes:0.0} MB); summary {window.summary}"));
        BenchReport.Report("window.late.peak_rss", window.megabytes, "MB", budget: WindowBudgetMegabytes, floor: floor.megabytes);
        using var summary = JsonDocument.Parse(window.summary);
        BenchReport.Report("window.late.frame_p50", Figure(summary, "frameMsP50"), "ms", budget: FrameP99BudgetMs);
        BenchReport.Report("window.late.frame_p99", Figure(summary, "frameMsP99"), "ms", budget: FrameP99BudgetMs);
        BenchReport.Report("window.late.frame_max", Figure(summary, "frameMsMax"), "ms", budget: LongestFrameBudgetMs);
    }

    private static double Figure(JsonDocument summary, string key) =>
        summary.RootElement.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number
            ? value.GetDouble()
            : throw new InvalidOperationException($"the summary has no {key}");

    // Runs a program of this one's folder to its end, with its peak resident set read while it runs.
    private static (double megabytes, double seconds, string summary) Play(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, program))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        long peakKilobytes = 0;
        while (!process.WaitForExit(5)) peakKilobytes = Math.Max(peakKilobytes, PeakResidentKilobytes(process.Id));
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {StreamText.Of(errors)}");
        var summary = StreamText.Of(output).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{')) ?? "{}";
        return (peakKilobytes / 1024.0, clock.Elapsed.TotalSeconds, summary);
    }

    // The high-water mark of the resident set, from /proc; 0 once the process is gone.
    private static long PeakResidentKilobytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }
}

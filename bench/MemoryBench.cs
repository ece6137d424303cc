using System.Diagnostics;
using System.Globalization;

namespace Fendrel.Bench;

/// <summary>
/// Peak resident memory of a headless run of 30 minutes of game time: the game started as
/// `fendrel --headless --seconds 1800 --autoplay --summary` from this program's folder (with --play instead
/// while the host has no bot: the play button pressed once, nothing bought), its peak resident set (VmHWM)
/// read while it runs. No floor: the budget is absolute.
/// </summary>
public static class MemoryBench
{
    private const int GameSeconds = 1800;
    private const double BudgetMegabytes = 200;

    public static void Run()
    {
        using var content = new BenchContent();
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Fendrel.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var player = Desktop.CommandLine.Usage.Contains("--autoplay", StringComparison.Ordinal) ? "--autoplay" : "--play";
        foreach (var argument in new[] { "--headless", "--seconds", GameSeconds.ToString(CultureInfo.InvariantCulture), player, "--summary", "--data-dir", content.NewDataDirectory() })
            start.ArgumentList.Add(argument);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        long peakKilobytes = 0;
        while (!process.WaitForExit(50)) peakKilobytes = Math.Max(peakKilobytes, PeakResidentKilobytes(process.Id));
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {StreamText.Of(errors)}");
        var megabytes = peakKilobytes / 1024.0;
        var summary = StreamText.Of(output).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{')) ?? "(no summary)";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{GameSeconds} s of game time headless with {player} in {clock.Elapsed.TotalSeconds:0.0} s: peak resident {megabytes:0.0} MB; summary {summary}"));
        BenchReport.Report("memory.run30min.peak_rss", megabytes, "MB", budget: BudgetMegabytes);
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

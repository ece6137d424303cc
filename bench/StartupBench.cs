using System.Diagnostics;
using System.Globalization;

namespace Fendrel.Bench;

/// <summary>
/// Start-up: the time from starting the process to the end of its first drawn frame of the home screen, in a
/// run of `fendrel --frames 1`, against the bare raylib program that opens the same window, draws one frame of
/// text and quits (bench/StartupFloor). Both say on standard output when their first frame is on screen
/// (asked for through <see cref="Desktop.FirstFrameLine.Variable"/>) and the clock stops at that line; the run
/// must still end cleanly. Seven runs of each, alternating, after one untimed run of each; the median of each
/// is the figure. Both run the same way from copies of their own builds under this program's startup/ folder
/// (see the project file), on the display the bench runs on (xvfb-run).
/// </summary>
public static class StartupBench
{
    private const int Runs = 7;
    private const double Budget = 1.5;

    public static void Run()
    {
        using var content = new BenchContent();
        RunHeadless(content);
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("window start-up skipped: no display (run it under xvfb-run)");
            return;
        }
        var data = content.NewDataDirectory();
        var game = Launch("game", "Fendrel.Desktop", "--frames", "1", "--data-dir", data);
        var floor = Launch("floor", "fendrel-startup-floor");
        Time(game);
        Time(floor);
        var gameTimes = new double[Runs];
        var floorTimes = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            gameTimes[i] = Time(game);
            floorTimes[i] = Time(floor);
        }
        var (gameMedian, floorMedian) = (SimBench.Median(gameTimes), SimBench.Median(floorTimes));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up, median of {Runs}: game {gameMedian:0.000} s (runs {Join(gameTimes)}), bare raylib window {floorMedian:0.000} s (runs {Join(floorTimes)})"));
        BenchReport.Report("startup.first_frame", gameMedian, "s", budget: Budget * floorMedian, floor: floorMedian);
        BenchReport.Report("startup.floor_ratio", gameMedian / floorMedian, "x", budget: Budget);
    }

    /// <summary>
    /// The whole of `fendrel --headless --frames 1` on a kept data folder, start to exit, against the empty
    /// project of a general-purpose engine started headless (its peer project sits in shared/peers/godot beside
    /// the repository; skipped when that or its engine, godot3-server, is missing): median of 7 runs of each,
    /// alternating, after one untimed run of each.
    /// </summary>
    private static void RunHeadless(BenchContent content)
    {
        var peer = FindPeerProject();
        var engine = FindOnPath("godot3-server");
        if (peer is null || engine is null)
        {
            Console.WriteLine("headless start-up skipped: needs shared/peers/godot beside the repository and godot3-server on the path");
            return;
        }
        var game = Launch("game", "Fendrel.Desktop", "--headless", "--frames", "1", "--data-dir", content.NewDataDirectory());
        var other = new ProcessStartInfo(engine)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--path", peer, "--", "mode=empty", "frames=1" }) other.ArgumentList.Add(argument);
        TimeToExit(game);
        TimeToExit(other);
        var (gameTimes, otherTimes) = (new double[Runs], new double[Runs]);
        for (var i = 0; i < Runs; i++)
        {
            gameTimes[i] = TimeToExit(game);
            otherTimes[i] = TimeToExit(other);
        }
        var (gameMedian, otherMedian) = (SimBench.Median(gameTimes), SimBench.Median(otherTimes));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless start-up, median of {Runs}: game {gameMedian:0.000} s (runs {Join(gameTimes)}), empty godot3-server project {otherMedian:0.000} s (runs {Join(otherTimes)})"));
        BenchReport.Report("startup.headless", gameMedian, "s", budget: otherMedian, floor: otherMedian);
    }

    // The peer project in the shared folder beside the repository (or beside any folder above this program).
    private static string? FindPeerProject()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var peer = Path.Combine(folder.FullName, "shared", "peers", "godot");
            if (File.Exists(Path.Combine(peer, "project.godot"))) return peer;
        }
        return null;
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    /// <summary>Seconds from the start of the process to its exit; throws when it fails.</summary>
    private static double TimeToExit(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(start.FileName)} exited with {process.ExitCode}: {StreamText.Of(errors)}{StreamText.Of(output)}");
        return seconds;
    }

    private static string Join(double[] times) => string.Join(" ", Array.ConvertAll(times, t => t.ToString("0.000", CultureInfo.InvariantCulture)));

    private static ProcessStartInfo Launch(string folder, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "startup", folder, program))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment[Desktop.FirstFrameLine.Variable] = "1";
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    /// <summary>Seconds from the start of the process to its first-frame line; throws when it fails.</summary>
    private static double Time(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        double? seconds = null;
        var output = new System.Text.StringBuilder();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (seconds is null && line == Desktop.FirstFrameLine.Text) seconds = clock.Elapsed.TotalSeconds;
            else output.AppendLine(line);
        }
        process.WaitForExit();
        var name = Path.GetFileName(start.FileName);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{name} exited with {process.ExitCode}: {StreamText.Of(errors)}{output}");
        return seconds ?? throw new InvalidOperationException($"{name} ended without drawing a frame: {StreamText.Of(errors)}{output}");
    }
}

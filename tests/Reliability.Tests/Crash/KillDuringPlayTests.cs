using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// The game is killed with SIGKILL at seeded random moments while the bot buys and plays; after every kill a fresh start
/// must find the progress of one single moment: readable, with caps that match the shop levels, with no coin
/// lost, and exactly what the restarted game then shows.
/// </summary>
[Collection("Engine")]
public sealed class KillDuringPlayTests(ITestOutputHelper output)
{
    private const int Lanes = 6;
    private const int KillsPerLane = 9;
    private const string SlowDiskMs = "12";

    [Fact]
    public async Task ProgressSurvivesKillsAtAnyMomentIncludingInsideWrites()
    {
        var lanes = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane))));
        var report = new StringBuilder();
        var tried = 0;
        var insideWrites = 0;
        var failures = new List<string>();
        foreach (var lane in lanes)
        {
            tried += lane.tried;
            insideWrites += lane.insideWrites;
            failures.AddRange(lane.failures);
            report.AppendLine($"lane {lane.lane}: {lane.tried} kills, {lane.insideWrites} inside a write, last store: {lane.last}");
        }
        report.AppendLine($"kills tried {tried}, passed {tried - failures.Count}, landed inside a preference write {insideWrites}");
        output.WriteLine(report.ToString());

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(Lanes * KillsPerLane, tried);
        // The slow-disk lanes must really have cut writes short, or the test proved nothing about them.
        Assert.True(insideWrites >= Lanes / 2 * KillsPerLane / 2, $"only {insideWrites} kills landed inside a write");
    }

    private sealed record LaneResult(int lane, int tried, int insideWrites, List<string> failures, StoredProgress last);

    private static LaneResult RunLane(int lane)
    {
        var rng = new System.Random(1000 + lane);
        var data = Directory.CreateTempSubdirectory($"fendrel-kill-{lane}-").FullName;
        var prefs = Path.Combine(data, "prefs.json");
        // A player with gold to spend and three warriors, so that purchases and merges come early.
        File.WriteAllText(prefs, """
            {"FD_PLAYER_LAUNCH_COUNT": {"int": 1}, "CURRENCY_GOLD1": {"int": 4000},
             "AddWarrior1": {"int": 3}, "TOTAL_AMOUNTWarrior1": {"int": 3}}
            """);
        var failures = new List<string>();
        var insideWrites = 0;
        var previous = StoredProgress.Read(prefs);
        try
        {
            for (var kill = 0; kill < KillsPerLane; kill++)
            {
                // Half the lanes run on a slow disk, so that most of their kills cut a write in two.
                var slow = lane % 2 == 1;
                var env = slow ? new Dictionary<string, string> { ["FENDREL_TEST_SLOW_DISK_MS"] = SlowDiskMs } : null;
                var delay = rng.Next(150, 1600);
                var what = $"lane {lane} kill {kill} after {delay} ms{(slow ? " (slow disk)" : "")}";

                using (var child = Process.Start(FendrelProcess.StartInfo(
                           ["--autoplay", "--seconds", "100000", "--seed", (lane * 100 + kill).ToString(), "--data-dir", data], env))!)
                {
                    child.StandardOutput.ReadToEndAsync();
                    child.StandardError.ReadToEndAsync();
                    Thread.Sleep(delay);
                    if (slow) WaitForAWriteThenSleepIntoIt(prefs, rng);
                    if (child.HasExited)
                    {
                        failures.Add($"{what}: the game had already stopped with {child.ExitCode}");
                        continue;
                    }
                    child.Kill();
                    child.WaitForExit();
                }
                if (File.Exists(prefs + ".tmp"))
                {
                    insideWrites++;
                    File.Delete(prefs + ".tmp");
                }

                var stored = StoredProgress.Read(prefs);
                var problem = Check(previous, stored) ?? CheckFreshStart(data, stored);
                if (problem is not null) failures.Add($"{what}: {problem}; store: {stored}; before: {previous}");
                previous = StoredProgress.Read(prefs);
            }
            return new LaneResult(lane, KillsPerLane, insideWrites, failures, previous);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>On the slow disk a write shows as the temporary file for two pauses; the kill falls somewhere inside them.</summary>
    private static void WaitForAWriteThenSleepIntoIt(string prefs, System.Random rng)
    {
        var watch = Stopwatch.StartNew();
        while (!File.Exists(prefs + ".tmp") && watch.ElapsedMilliseconds < 3000) Thread.Sleep(1);
        Thread.Sleep(rng.Next(0, 2 * int.Parse(SlowDiskMs)));
    }

    /// <summary>What is wrong with the store left by a kill, or null.</summary>
    private static string? Check(StoredProgress before, StoredProgress after)
    {
        if (after.problems.Count > 0) return "unreadable store: " + string.Join(" | ", after.problems);
        if (!after.exists) return before.exists ? "the store vanished" : null;
        if (after.launches < before.launches) return "the launch count went back";
        // The first frame writes the launch and the first-run gold together.
        if (after.launches > 0 && after.gold is null) return "a launch was stored without the gold of the same frame";
        if (after.level < before.level) return "the level went back";
        foreach (var (slot, level) in before.slotLevels)
            if (after.slotLevels[slot] < level) return $"shop level of {slot} went back";
        foreach (var (kind, cap) in after.caps)
            if (cap < 0) return $"{kind} cap {cap} is below zero";
        foreach (var (kind, cap) in after.capsImpliedBySlots)
            if (after.caps[kind] != cap) return $"{kind} cap {after.caps[kind]} does not match the shop levels (expected {cap})";
        if (after.wealth < before.wealth) return $"gold vanished: wealth {before.wealth} -> {after.wealth}";
        return null;
    }

    /// <summary>The restarted game shows what the store holds and finds nothing to complain about.</summary>
    private static string? CheckFreshStart(string data, StoredProgress stored)
    {
        var run = FendrelProcess.Run(["--frames", "1", "--summary", "--data-dir", data]);
        if (run.ExitCode != 0) return $"fresh start exited with {run.ExitCode}: {run.Stderr}";
        var summary = run.Summary;
        var errors = summary.GetProperty("errors").GetInt32();
        if (errors > 0) return $"fresh start logged {errors} errors: {run.Stderr}";
        if (run.Stderr.Contains("[Prefs]", StringComparison.Ordinal)) return "fresh start complained about the store: " + run.Stderr;
        var level = summary.GetProperty("level").GetInt32();
        var gold = summary.GetProperty("gold").GetInt32();
        // A store without a launch is a first run again, which gives the first-run gold.
        var expectedGold = stored.launches > 0 ? stored.gold : (stored.gold ?? 0) + 50;
        if (level != stored.level || gold != expectedGold) return $"fresh start shows level {level}, gold {gold}";
        return null;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Fendrel.Balance;

/// <summary>
/// Plays every seed in a process of its own (the game keeps its registry in statics), a few at a time, then
/// writes the median table, the plots and the summary.
/// </summary>
public sealed class BalanceReport
{
    public const string SummaryFile = "summary.txt";
    public const string MedianFile = "median.csv";

    private readonly BalanceOptions _options;

    public BalanceReport(BalanceOptions options) => _options = options;

    public int Run(TextWriter output, TextWriter progress)
    {
        var seeds = Enumerable.Range(_options.FirstSeed, _options.Seeds).ToList();
        var failed = 0;
        if (!_options.Replot)
        {
            Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = _options.Jobs }, seed =>
            {
                if (PlaySeed(seed, progress) != 0) Interlocked.Increment(ref failed);
            });
        }
        if (failed > 0)
        {
            progress.WriteLine($"fendrel-balance: {failed} of {seeds.Count} seed runs failed; no report written");
            return 1;
        }
        var results = seeds.Select(s => SeedResult.Read(_options.Out, s)).ToList();
        var median = MedianRun.Of(results.Select(r => r.rows).ToList());
        MinuteRow.WriteCsv(Path.Combine(_options.Out, MedianFile), median);
        Plots.Write(_options.Out, results, median, _options.Title);
        var summary = Summary(results, median);
        File.WriteAllText(Path.Combine(_options.Out, SummaryFile), summary);
        output.Write(summary);
        return 0;
    }

    private int PlaySeed(int seed, TextWriter progress)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet fendrel-balance.dll` the process is the host, and the assembly goes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in ChildArguments(seed)) start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (progress) progress.WriteLine(e.Data);
        };
        child.BeginErrorReadLine();
        child.WaitForExit();
        if (child.ExitCode != 0) lock (progress) progress.WriteLine($"seed {seed}: the run ended with status {child.ExitCode}");
        return child.ExitCode;
    }

    private IEnumerable<string> ChildArguments(int seed)
    {
        yield return "--seed-run";
        yield return seed.ToString(CultureInfo.InvariantCulture);
        yield return "--minutes";
        yield return _options.Minutes.ToString(CultureInfo.InvariantCulture);
        yield return "--out";
        yield return _options.Out;
        if (_options.Content is { } content)
        {
            yield return "--content";
            yield return content;
        }
    }

    private string Summary(IReadOnlyList<SeedResult> results, IReadOnlyList<MinuteRow> median)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture,
            $"Balance report, {_options.Title}: {results.Count} seeds ({_options.FirstSeed}..{_options.FirstSeed + results.Count - 1}), {median.Count} game minutes each, the bot at its casual pace.");
        text.Append(Targets.Legend());
        text.AppendLine();
        text.AppendLine(Targets.Header);
        foreach (var result in results)
            text.AppendLine(Targets.Of(result.rows, result.firstMergeAffordable, result.firstBossReady).Line($"seed {result.seed}"));
        var medianTargets = Targets.Of(median,
            MedianRun.Median(results.Select(r => r.firstMergeAffordable)), MedianRun.Median(results.Select(r => r.firstBossReady)));
        text.AppendLine(medianTargets.Line("median"));
        text.AppendLine();
        text.AppendLine("Median at chosen minutes:");
        text.AppendLine("minute  level       gold   cheapest    dearest  army  enemies  income/hit  earned/min  bosses/call  interstitials  rewardeds");
        foreach (var row in median.Where(r => r.minute is 1 or 2 or 3 or 5 or 10 or 20 or 30 || r.minute % 60 == 0 || r.minute == median.Count))
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{row.minute,6} {row.level,6:0} {row.gold,10:0} {row.cheapestPrice,10:0} {row.dearestPrice,10:0} {row.army,5:0} {row.enemies,8:0} {row.incomePerHit,11:0} {row.goldEarned,11:0} {row.bossesPerCall,12:0} {row.interstitials,14:0} {row.rewardeds,10:0}"));
        }
        var errors = results.Sum(r => r.errors);
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Error lines in the game logs: {errors}.");
        return text.ToString();
    }
}

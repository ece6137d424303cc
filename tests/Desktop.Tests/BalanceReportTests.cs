/*
 * Starts the fendrel-balance executable as a child process through RunReport and judges it by its
 * exit status, its two output streams and the files it leaves. One test reads the tables, plots
 * and summary of a good run; the other passes command lines that must be refused. xUnit makes a
 * new instance for each case, so each has its own output folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Globalization;
using Fendrel.Balance;

namespace Fendrel.Desktop.Tests;

/// <summary>The balance report command, built beside the tests, on a short run of one seed.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private const int Minutes = 3;
    private readonly DirectoryInfo _out = Directory.CreateTempSubdirectory("fendrel-balance-test-");

    public void Dispose() => _out.Delete(recursive: true);

    [Fact]
    public void A_short_run_writes_a_row_a_minute_real_plots_and_the_summary()
    {
        var (exit, stdout, stderr) = RunReport("--minutes", Minutes.ToString(CultureInfo.InvariantCulture), "--seeds", "1", "--out", _out.FullName);

        Assert.True(exit == 0, $"exit {exit}; stderr: {stderr}");
        // Progress is looked for on stderr because stdout must hold the summary text and nothing
        // else, as the comparison with the summary file below demands.
        Assert.Contains($"seed 1: minute {Minutes}/{Minutes}", stderr);
        foreach (var table in new[] { "seed-1.csv", BalanceReport.MedianFile })
        {
            var lines = File.ReadAllLines(Path.Combine(_out.FullName, table));
            Assert.Equal(string.Join(',', MinuteRow.Columns), lines[0]);
            // One header line and one row a minute: 3 minutes give 4 lines.
            Assert.Equal(Minutes + 1, lines.Length);
        }
        var rows = MinuteRow.ReadCsv(Path.Combine(_out.FullName, "seed-1.csv"));
        Assert.Equal([1, 2, 3], rows.Select(r => r.minute));
        // The bot has played: it has soldiers, the enemy shop price is on the table and gold came in every minute.
        Assert.All(rows, r => Assert.True(r.goldEarned > 0 && r.cheapestPrice > 0 && r.army > 0, $"minute {r.minute}: {r}"));
        Assert.True(rows[^1].level > 1, $"the bot called no boss in {Minutes} minutes");

        foreach (var file in Plots.Files)
        {
            var image = PngImage.Read(Path.Combine(_out.FullName, file));
            Assert.Equal((Plots.Width, Plots.Height), (image.Width, image.Height));
            // A plot that was never drawn would hold one colour or very few.
            Assert.True(DistinctColours(image) > 8, $"{file} looks blank");
        }
        var summary = File.ReadAllText(Path.Combine(_out.FullName, BalanceReport.SummaryFile));
        Assert.Equal(summary, stdout);
        Assert.Contains("seed 1", summary);
        Assert.Contains("median", summary);
    }

    /// <summary>
    /// A run of zero minutes, a line without --out, and an option that is not known.
    /// </summary>
    [Theory]
    [InlineData("--minutes", "0", "--out", "x")]
    [InlineData("--seeds", "2")]
    [InlineData("--out", "x", "--colour", "red")]
    public void Bad_command_lines_print_the_usage_and_exit_with_status_2(params string[] args)
    {
        var (exit, _, stderr) = RunReport(args);
        Assert.Equal(2, exit);
        Assert.Contains(Balance.Program.Usage, stderr);
    }

    /// <summary>
    /// Looks at every fourth pixel both ways, one in sixteen, so the count can fall short of the
    /// true number of colours but never exceed it.
    /// </summary>
    private static int DistinctColours(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4) colours.Add(image.At(x, y));
        return colours.Count;
    }

    private static (int exit, string stdout, string stderr) RunReport(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "fendrel-balance"), args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; if one filled up, the child would block on
        // writing and the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The kill comes first because reading stderr to its end completes only once the
            // processes holding the pipe are gone.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the report did not finish in 2 minutes; stderr: {StreamText.Of(stderr)}");
        }
        return (process.ExitCode, StreamText.Of(stdout), StreamText.Of(stderr));
    }
}

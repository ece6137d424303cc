/*
 * Entry point with two modes. Options that name a seed make this process play that one seed and
 * write its files; otherwise BalanceReport runs and its result becomes the exit code. A command
 * line that does not parse ends with code 2 and the usage on the error stream.
 */
namespace Fendrel.Balance;

public static class Program
{
    public const string Usage =
        "usage: fendrel-balance [--minutes M] [--seeds N] [--first-seed S] [--jobs J] [--content DIR] [--title TEXT] [--replot] --out DIR";

    public static int Main(string[] args)
    {
        var options = BalanceOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"fendrel-balance: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Made before the modes part, because both are given options that point to this folder.
        Directory.CreateDirectory(options.Out);
        if (options.SeedRun is { } seed) return RunOneSeed(options, seed);
        return new BalanceReport(options).Run(Console.Out, Console.Error);
    }

    // A child process of the report: one seed, its files and its progress lines.
    private static int RunOneSeed(BalanceOptions options, int seed)
    {
        var run = new SeedRun(seed, options.Minutes, options.Content);
        var rows = run.Play(row => Console.Error.WriteLine(
            $"seed {seed}: minute {row.minute}/{options.Minutes}, level {row.level}, gold {row.gold}"), out var errors);
        // The two moments are filled in while Play runs, so they are read only after it returns.
        // Logged engine errors are stored with the result and do not change the exit code.
        new SeedResult(seed, rows, run.firstMergeAffordable, run.firstBossReady, errors).Write(options.Out);
        return 0;
    }
}

using System.Globalization;

namespace Fendrel.Balance;

/// <summary>What the command line asked for.</summary>
public sealed record BalanceOptions
{
    public int Minutes { get; init; } = 240;
    public int Seeds { get; init; } = 5;
    public int FirstSeed { get; init; } = 1;
    public int Jobs { get; init; } = 4;
    public string? Content { get; init; }
    public string Title { get; init; } = "content";
    public string Out { get; init; } = "";
    /// <summary>Writes the median, plots and summary again from the seeds' tables already in the output folder.</summary>
    public bool Replot { get; init; }
    /// <summary>Set in the child processes the report starts: the one seed to play.</summary>
    public int? SeedRun { get; init; }

    public static BalanceOptions? Parse(string[] args, out string? error)
    {
        var options = new BalanceOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (flag == "--replot")
            {
                options = options with { Replot = true };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{flag} needs a value";
                return null;
            }
            var value = args[++i];
            switch (flag)
            {
                case "--minutes" when Positive(value) is { } n: options = options with { Minutes = n }; break;
                case "--seeds" when Positive(value) is { } n: options = options with { Seeds = n }; break;
                case "--jobs" when Positive(value) is { } n: options = options with { Jobs = n }; break;
                case "--first-seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    options = options with { FirstSeed = s };
                    break;
                case "--seed-run" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    options = options with { SeedRun = s };
                    break;
                case "--content": options = options with { Content = Path.GetFullPath(value) }; break;
                case "--title": options = options with { Title = value }; break;
                case "--out": options = options with { Out = Path.GetFullPath(value) }; break;
                default:
                    error = $"unknown flag or bad value: {flag} {value}";
                    return null;
            }
        }
        if (options.Out.Length == 0)
        {
            error = "--out DIR is needed";
            return null;
        }
        return options;
    }

    private static int? Positive(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}

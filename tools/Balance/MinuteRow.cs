/*
 * Holds the figures of one game minute and moves them to and from a flat array of numbers, which
 * is the form used for medians and for CSV files. Columns, Values and FromValues are tied together
 * by position alone: WriteCsv prints Columns as the header and Values as the cells, and ReadCsv
 * checks that header before passing the cells to FromValues.
 */
using System.Globalization;

namespace Fendrel.Balance;

/// <summary>What one game minute of a bot's run looked like, read at the minute's end.</summary>
public sealed record MinuteRow
{
    /// <summary>
    /// A new column must take the same position here, in Values and in FromValues, or figures land
    /// under the wrong name without an error. Changing this list also makes ReadCsv reject tables
    /// written before the change.
    /// </summary>
    public static readonly string[] Columns =
    [
        "minute", "level", "gold", "cheapestPrice", "dearestPrice",
        "warriors", "mages", "dragons", "archers", "paladins", "enemies",
        "incomePerHit", "goldEarned", "bossesPerCall", "interstitials", "rewardeds",
    ];

    public int minute { get; init; }
    public double level { get; init; }
    public double gold { get; init; }
    public double cheapestPrice { get; init; }
    public double dearestPrice { get; init; }
    public double warriors { get; init; }
    public double mages { get; init; }
    public double dragons { get; init; }
    public double archers { get; init; }
    public double paladins { get; init; }
    public double enemies { get; init; }
    public double incomePerHit { get; init; }
    /// <summary>Gold that came in during the minute: hits, kills and chests, before any spending.</summary>
    public double goldEarned { get; init; }
    /// <summary>Bosses the largest boss call of the minute brought; 0 when the boss was not called.</summary>
    public double bossesPerCall { get; init; }
    /// <summary>Interstitials shown during the minute.</summary>
    public double interstitials { get; init; }
    /// <summary>Rewarded videos shown during the minute.</summary>
    public double rewardeds { get; init; }

    public double[] Values() =>
    [
        minute, level, gold, cheapestPrice, dearestPrice, warriors, mages, dragons, archers, paladins, enemies,
        incomePerHit, goldEarned, bossesPerCall, interstitials, rewardeds,
    ];

    /// <summary>
    /// Needs at least 16 values in the order of Columns; a shorter list throws. The cast cuts any
    /// fraction off the minute.
    /// </summary>
    public static MinuteRow FromValues(IReadOnlyList<double> v) => new()
    {
        minute = (int)v[0], level = v[1], gold = v[2], cheapestPrice = v[3], dearestPrice = v[4],
        warriors = v[5], mages = v[6], dragons = v[7], archers = v[8], paladins = v[9], enemies = v[10],
        incomePerHit = v[11], goldEarned = v[12], bossesPerCall = v[13], interstitials = v[14], rewardeds = v[15],
    };

    /// <summary>
    /// Computed from the five unit counts, so it is no column and is not stored in the CSV.
    /// </summary>
    public double army => warriors + mages + dragons + archers + paladins;

    /// <summary>
    /// Cells keep at most two decimals, so 12.346 is read back as 12.35. The invariant culture
    /// keeps the decimal sign a point, since a comma would split the cell.
    /// </summary>
    public static void WriteCsv(string path, IEnumerable<MinuteRow> rows)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine(string.Join(',', Columns));
        foreach (var row in rows)
            writer.WriteLine(string.Join(',', row.Values().Select(v => v.ToString("0.##", CultureInfo.InvariantCulture))));
    }

    public static List<MinuteRow> ReadCsv(string path)
    {
        var lines = File.ReadAllLines(path);
        // The header must match exactly, order included, because the cells below are read by
        // position.
        if (lines.Length == 0 || lines[0] != string.Join(',', Columns))
            throw new InvalidDataException($"{path}: not a balance table (its header is not {string.Join(',', Columns)})");
        // Empty lines are skipped; a cell that is not a number throws.
        return lines.Skip(1).Where(l => l.Length > 0)
            .Select(l => FromValues(l.Split(',').Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray()))
            .ToList();
    }
}

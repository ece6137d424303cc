/*
 * Measures a run's table against fixed limits and formats the outcome as text. Of walks the rows
 * to derive the figures, the bool properties compare them with the constants, and Line prints
 * figures and verdicts in the columns that Header names. Legend puts the same limits into words.
 */
using System.Globalization;
using System.Text;

namespace Fendrel.Balance;

/// <summary>The figures a designer holds the curve to, read from one run's table.</summary>
public sealed record Targets
{
    public const int SteadyFromMinute = 10;
    public const int MaxLevelsPerMinute = 3;
    public const int MaxMinutesWithoutLevel = 10;
    public const int GoldFromMinute = 5;
    public const double GoldToCheapestPrice = 20;
    public const double GoldHeldShare = 0.9;
    public const double FirstMergeSeconds = 180;
    public const double FirstBossSeconds = 120;

    public int finalLevel { get; init; }
    public int mostLevelsInAMinute { get; init; }
    public int mostLevelsInAMinuteAt { get; init; }
    public int longestMinutesWithoutLevel { get; init; }
    public double goldBelowShare { get; init; }
    public double? firstMergeAffordable { get; init; }
    public double? firstBossReady { get; init; }

    /// <summary>
    /// Limits are inclusive: 3 levels in a minute still pass.
    /// </summary>
    public bool smooth => mostLevelsInAMinute <= MaxLevelsPerMinute;
    public bool noStall => longestMinutesWithoutLevel <= MaxMinutesWithoutLevel;
    /// <summary>
    /// With 55 minutes judged, 50 below the limit give 0.909 and pass, while 49 give 0.891 and
    /// miss.
    /// </summary>
    public bool purchasesMatter => goldBelowShare >= GoldHeldShare;
    /// <summary>
    /// A moment that never came is null, and comparing null gives false, so the target is missed.
    /// </summary>
    public bool teaches => firstMergeAffordable <= FirstMergeSeconds && firstBossReady <= FirstBossSeconds;

    public static Targets Of(IReadOnlyList<MinuteRow> rows, double? firstMergeAffordable, double? firstBossReady)
    {
        var most = 0;
        var mostAt = 0;
        var longest = 0;
        var lastRise = 0;
        // A run starts at level 1, so a first row at level 3 counts as a gain of 2.
        var previous = 1.0;
        foreach (var row in rows)
        {
            // A median over an even number of seeds can hold half levels. Math.Round takes halves
            // to the even number, so a gain of 0.5 counts as 0 and one of 1.5 as 2.
            var gained = (int)Math.Round(row.level - previous);
            // Minute 11 is the first one judged; on a tie the earlier minute is kept.
            if (row.minute > SteadyFromMinute && gained > most)
            {
                most = gained;
                mostAt = row.minute;
            }
            // Updated before the gap is measured, so a minute with a gain has gap 0. Rises at
            // minutes 3 and 9 leave a longest gap of 5, seen at minute 8. The stretch after the
            // last rise counts too.
            if (gained > 0) lastRise = row.minute;
            longest = Math.Max(longest, row.minute - lastRise);
            previous = row.level;
        }
        var afterStart = rows.Where(r => r.minute > GoldFromMinute).ToList();
        // With a cheapest price of 50, gold of 999 is below and 1,000 is not. A price of 0,
        // recorded when no shop slot was found, never counts as below. With no minutes to judge
        // the share is 1, which passes.
        var below = afterStart.Count(r => r.gold < GoldToCheapestPrice * r.cheapestPrice);
        return new Targets
        {
            finalLevel = rows.Count == 0 ? 1 : (int)rows[^1].level,
            mostLevelsInAMinute = most,
            mostLevelsInAMinuteAt = mostAt,
            longestMinutesWithoutLevel = longest,
            goldBelowShare = afterStart.Count == 0 ? 1 : (double)below / afterStart.Count,
            firstMergeAffordable = firstMergeAffordable,
            firstBossReady = firstBossReady,
        };
    }

    /// <summary>
    /// The column widths here and in Line have to be kept in step by hand, as do the 10 and the 20
    /// with their constants.
    /// </summary>
    public static string Header =>
        "run      level  most levels/min after min 10  longest min without a level  gold < 20 x cheapest  first merge  first boss";

    public string Line(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name,-8} {finalLevel,5}  {mostLevelsInAMinute,3} at min {mostLevelsInAMinuteAt,-4} {Mark(smooth),-12} {longestMinutesWithoutLevel,4} {Mark(noStall),-23} {goldBelowShare,6:P0} {Mark(purchasesMatter),-13} {Seconds(firstMergeAffordable),7} {Seconds(firstBossReady),7}  {Mark(teaches)}");

    private static string Mark(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Rounded for display only: 180.4 prints as 180s, yet teaches compares the exact value and
    /// misses.
    /// </summary>
    private static string Seconds(double? s) => s is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v:0}s") : "never";

    public static string Legend()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Targets: after minute {SteadyFromMinute} no minute gains more than {MaxLevelsPerMinute} levels;");
        text.AppendLine(CultureInfo.InvariantCulture, $"a level at least every {MaxMinutesWithoutLevel} minutes; after minute {GoldFromMinute} gold on hand below {GoldToCheapestPrice} x the cheapest shop price");
        text.AppendLine(CultureInfo.InvariantCulture, $"in at least {GoldHeldShare:P0} of the minutes; a merge affordable within {FirstMergeSeconds} s and the boss within {FirstBossSeconds} s.");
        return text.ToString();
    }
}

/*
 * Draws four charts from the run's tables and saves each as a PNG of the same size. Write calls
 * one builder per chart; each builder gets a titled plot from New, takes its x values from
 * Minutes, and adds its curves. The level chart also shows the single seeds, while the others use
 * the median table only. Gold and prices are plotted as base-10 logarithms, so that chart's axis
 * turns its labels back into amounts.
 */
using System.Globalization;
using ScottPlot;

namespace Fendrel.Balance;

/// <summary>The charts a designer reads a run by, written as small PNGs.</summary>
public static class Plots
{
    public const int Width = 640;
    public const int Height = 400;
    /// <summary>
    /// Write picks names by index, so the order here must stay level, gold, army, ads.
    /// </summary>
    public static readonly string[] Files = ["level.png", "gold.png", "army.png", "ads.png"];

    public static void Write(string directory, IReadOnlyList<SeedResult> seeds, IReadOnlyList<MinuteRow> median, string title)
    {
        Level(seeds, median, title).SavePng(Path.Combine(directory, Files[0]), Width, Height);
        Gold(median, title).SavePng(Path.Combine(directory, Files[1]), Width, Height);
        Army(median, title).SavePng(Path.Combine(directory, Files[2]), Width, Height);
        Ads(median, title).SavePng(Path.Combine(directory, Files[3]), Width, Height);
    }

    private static Plot Level(IReadOnlyList<SeedResult> seeds, IReadOnlyList<MinuteRow> median, string title)
    {
        var plot = New($"Level over time ({title})", "level");
        // The thin seed lines are added before the median so that the thick median line is drawn
        // over them. Each seed has its own x values because tables may differ in length.
        foreach (var seed in seeds)
        {
            var line = plot.Add.ScatterLine(Minutes(seed.rows), seed.rows.Select(r => r.level).ToArray());
            line.LineWidth = 1;
            line.Color = Colors.Gray.WithAlpha(0.6);
        }
        var mid = plot.Add.ScatterLine(Minutes(median), median.Select(r => r.level).ToArray());
        mid.LineWidth = 3;
        mid.Color = Colors.RoyalBlue;
        mid.LegendText = $"median of {seeds.Count} seeds (grey: each seed)";
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot Gold(IReadOnlyList<MinuteRow> median, string title)
    {
        var plot = New($"Gold against prices, median ({title})", "gold (log scale)");
        var x = Minutes(median);
        Line(plot, x, median.Select(r => Log(r.gold)), "gold on hand", Colors.GoldenRod, 2);
        Line(plot, x, median.Select(r => Log(r.cheapestPrice)), "cheapest shop price", Colors.SeaGreen, 2);
        Line(plot, x, median.Select(r => Log(r.dearestPrice)), "dearest shop price", Colors.FireBrick, 1);
        // The limit that Targets.Of compares gold with: minutes where the gold line runs below
        // this one count towards the target. The label spells out the 20, so it has to change
        // along with the constant.
        Line(plot, x, median.Select(r => Log(Targets.GoldToCheapestPrice * r.cheapestPrice)), "20 x cheapest", Colors.SeaGreen.WithAlpha(0.5), 1);
        // From 1 gold up, so the legend has the empty bottom right to itself.
        var top = median.Count == 0 ? 1 : median.Max(r => Log(Math.Max(Math.Max(r.gold, r.dearestPrice), Targets.GoldToCheapestPrice * r.cheapestPrice)));
        // The extra 0.3 on a log scale leaves room up to about twice the highest value: a peak of
        // 1,000 gives top 3 and a limit of 3.3. Without rows top is 1, since Max would throw on an
        // empty list.
        plot.Axes.SetLimitsY(0, top + 0.3);
        // The plotted values are exponents, so ticks are kept to whole numbers and each label
        // raises 10 to the tick: 3 is shown as 1,000.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y).ToString("#,0", CultureInfo.InvariantCulture),
        };
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }

    private static Plot Army(IReadOnlyList<MinuteRow> median, string title)
    {
        var plot = New($"Army and enemies on the field, median ({title})", "units");
        var x = Minutes(median);
        Line(plot, x, median.Select(r => r.warriors), "warriors", Colors.RoyalBlue, 2);
        Line(plot, x, median.Select(r => r.mages), "mages", Colors.MediumPurple, 2);
        Line(plot, x, median.Select(r => r.archers), "archers", Colors.Teal, 2);
        Line(plot, x, median.Select(r => r.dragons), "dragons", Colors.SkyBlue, 2);
        Line(plot, x, median.Select(r => r.paladins), "paladins", Colors.GoldenRod, 2);
        Line(plot, x, median.Select(r => r.enemies), "enemies", Colors.FireBrick, 1);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot Ads(IReadOnlyList<MinuteRow> median, string title)
    {
        var plot = New($"Ads shown per minute, median ({title})", "ads in the minute");
        var x = Minutes(median);
        Line(plot, x, median.Select(r => r.interstitials), "interstitials", Colors.DarkOrange, 2);
        Line(plot, x, median.Select(r => r.rewardeds), "rewarded videos", Colors.MediumSeaGreen, 2);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>
    /// Shared frame of the charts: the x axis is always game minutes, so callers give only the
    /// title and the y label.
    /// </summary>
    private static Plot New(string title, string yLabel)
    {
        var plot = new Plot();
        plot.Title(title, size: 14);
        plot.XLabel("game minutes", size: 12);
        plot.YLabel(yLabel, size: 12);
        return plot;
    }

    /// <summary>
    /// Needs as many y values as x values, which holds because callers take both from the same
    /// table.
    /// </summary>
    private static void Line(Plot plot, double[] x, IEnumerable<double> y, string label, Color color, float width)
    {
        var line = plot.Add.ScatterLine(x, y.ToArray());
        line.LegendText = label;
        line.Color = color;
        line.LineWidth = width;
    }

    /// <summary>
    /// Values below 1 are raised to 1 and so sit at 0 on the axis; without that, zero gold would
    /// give minus infinity.
    /// </summary>
    private static double Log(double value) => Math.Log10(Math.Max(value, 1));

    private static double[] Minutes(IReadOnlyList<MinuteRow> rows) => rows.Select(r => (double)r.minute).ToArray();
}

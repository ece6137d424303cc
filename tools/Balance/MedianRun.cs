/*
 * Merges several seeds' tables into one by taking the median of each cell. Of gathers a column's
 * values for one minute across the runs and hands them to the array Median; the nullable overload
 * prepares moments that may be missing and then uses the same method.
 */
namespace Fendrel.Balance;

/// <summary>The minute-by-minute median of several seeds' tables, column by column.</summary>
public static class MedianRun
{
    public static List<MinuteRow> Of(IReadOnlyList<IReadOnlyList<MinuteRow>> runs)
    {
        // The shortest table sets the length, so every median draws on every run; an empty list of
        // runs throws here.
        var minutes = runs.Min(r => r.Count);
        var rows = new List<MinuteRow>(minutes);
        for (var m = 0; m < minutes; m++)
        {
            var columns = MinuteRow.Columns.Length;
            var values = new double[columns];
            for (var c = 0; c < columns; c++) values[c] = Median(runs.Select(r => r[m].Values()[c]).ToArray());
            rows.Add(MinuteRow.FromValues(values));
        }
        return rows;
    }

    public static double Median(double[] values)
    {
        if (values.Length == 0) return double.NaN;
        // Sorts the caller's array in place, so its order is lost.
        Array.Sort(values);
        var mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    /// <summary>
    /// For 90, 100 and null the median is 100. For 100 and null the middle pair averages to
    /// infinity, which is returned as null.
    /// </summary>
    public static double? Median(IEnumerable<double?> values)
    {
        // A seed that never reached the moment counts as the latest.
        var all = values.Select(v => v ?? double.PositiveInfinity).ToArray();
        var median = Median(all);
        return double.IsFinite(median) ? median : null;
    }
}

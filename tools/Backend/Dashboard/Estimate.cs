namespace Fendrel.Backend.Dashboard;

/// <summary>A mean over sessions (or a share of players) with its 95% confidence interval.</summary>
public sealed record Estimate(long count, double mean, double low, double high)
{
    private const double Z95 = 1.959964;

    /// <summary>The mean of <paramref name="count"/> values given their sum and their sum of squares.</summary>
    public static Estimate Mean(long count, double sum, double sumOfSquares)
    {
        if (count == 0) return new(0, 0, 0, 0);
        var mean = sum / count;
        var half = Z95 * Math.Sqrt(Variance(count, sum, sumOfSquares) / count);
        return new(count, mean, mean - half, mean + half);
    }

    /// <summary>The share of <paramref name="count"/> trials that succeeded (a normal interval, clamped to 0..1).</summary>
    public static Estimate Share(long count, long successes)
    {
        if (count == 0) return new(0, 0, 0, 0);
        var p = (double)successes / count;
        var half = Z95 * Math.Sqrt(p * (1 - p) / count);
        return new(count, p, Math.Max(0, p - half), Math.Min(1, p + half));
    }

    /// <summary>The difference <paramref name="b"/> minus <paramref name="a"/> of two means with its interval (Welch).</summary>
    public static Estimate Difference(Estimate a, Estimate b, double varianceA, double varianceB)
    {
        var difference = b.mean - a.mean;
        var half = Z95 * Math.Sqrt((a.count > 0 ? varianceA / a.count : 0) + (b.count > 0 ? varianceB / b.count : 0));
        return new(Math.Min(a.count, b.count), difference, difference - half, difference + half);
    }

    /// <summary>The sample variance of values given by their count, sum and sum of squares.</summary>
    public static double Variance(long count, double sum, double sumOfSquares) =>
        count < 2 ? 0 : Math.Max(0, (sumOfSquares - sum * sum / count) / (count - 1));
}

using System.Globalization;

namespace Fendrel.PlayKit;

public static class FdIntegerExtensions
{
    // English (United States) number format: comma thousands separator, dot decimal separator.
    private static readonly NumberFormatInfo ci = new()
    {
        NumberGroupSeparator = ",",
        NumberDecimalSeparator = ".",
        NumberGroupSizes = [3],
        NegativeSign = "-",
    };

    /// <summary>The number followed by its English ordinal suffix: 1st, 2nd, 3rd, 4th, 11th, 112th, 21st.</summary>
    public static string ToStringWithSuffix(this int num)
    {
        var text = num.ToString(CultureInfo.InvariantCulture);
        if (text.EndsWith("11", StringComparison.Ordinal) || text.EndsWith("12", StringComparison.Ordinal)
            || text.EndsWith("13", StringComparison.Ordinal))
            return text + "th";
        return text[^1] switch
        {
            '1' => text + "st",
            '2' => text + "nd",
            '3' => text + "rd",
            _ => text + "th",
        };
    }

    /// <summary>Thousands separated by commas, no decimals: 1234567 gives "1,234,567".</summary>
    public static string ToDisplay(this int num) => num.ToString("N0", ci);
}

using System.Globalization;

namespace Fendrel.PlayKit;

public static class FdFloatExtensions
{
    /// <summary>
    /// Whole seconds (truncated toward zero) as minutes and seconds, "01:15" for 75.9. A negative time
    /// keeps one leading minus in front of its magnitude ("-01:15"), so a countdown that overruns stays readable.
    /// </summary>
    public static string ToStringTime(this float seconds)
    {
        var whole = (long)MathF.Truncate(MathF.Abs(seconds));
        var text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
        return seconds < 0 && whole > 0 ? "-" + text : text;
    }
}

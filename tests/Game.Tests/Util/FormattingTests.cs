/*
 * Pins the text helpers to exact strings: shortened scores, ordinals, clock times, thousands
 * separators, case conversion and HTML colours. Each theory row is one input with its expected
 * output, so the rows together state the rounding, sign and fallback rules. A HeadlessHost is
 * started just where a logged warning is checked.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class FormattingTests
{
    /// <summary>
    /// A suffix step is taken from 900 upwards, and the result is cut, not rounded, to one decimal:
    /// 950 becomes 0.95 and shows 0.9k. 999999 is 999.999k, still over 900, so it moves on to 0.9M.
    /// Negative numbers are not shortened.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(899f, "899")]
    [InlineData(899.5f, "899.5")]
    [InlineData(900f, "0.9k")]
    [InlineData(950f, "0.9k")]
    [InlineData(1000f, "1k")]
    [InlineData(12345f, "12.3k")]
    [InlineData(999999f, "0.9M")]
    [InlineData(1000000f, "1M")]
    [InlineData(2500000000f, "2.5B")]
    [InlineData(1e15f, "1aa")]
    [InlineData(-5000f, "-5000")]
    public void ConvertFloat_shortens_large_numbers(float score, string expected) =>
        Assert.Equal(expected, score.ConvertFloat());

    /// <summary>
    /// float.MaxValue is about 3.4e38, or 340 × 1000^12. With aa at the fifth power of 1000, the
    /// twelfth is ah.
    /// </summary>
    [Fact]
    public void ConvertFloat_keeps_the_largest_value_inside_the_suffix_table() =>
        Assert.EndsWith("ah", float.MaxValue.ConvertFloat());

    /// <summary>
    /// Dividing infinity by 1000 leaves infinity, and NaN fails every ordering test, so neither can
    /// be scaled to a suffix.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NaN, "NaN")]
    public void ConvertFloat_writes_a_non_finite_value_as_it_is_with_a_warning(float score, string expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, score.ConvertFloat());
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.StartsWith("ConvertFloat"));
    }

    /// <summary>
    /// The last digit picks the ending, except that 11, 12 and 13 take th, also after a hundred as
    /// in 111. The sign plays no part.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(0, "0th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(103, "103rd")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(-1, "-1st")]
    public void ToStringWithSuffix_appends_the_english_ordinal(int num, string expected) =>
        Assert.Equal(expected, num.ToStringWithSuffix());

    /// <summary>
    /// Fractions are cut towards zero, so -0.5 becomes 00:00 without a sign. Minutes run past 59
    /// because there is no hours field.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(75.9f, "01:15")]
    [InlineData(3600f, "60:00")]
    [InlineData(6001f, "100:01")]
    [InlineData(-0.5f, "00:00")]
    [InlineData(-75.9f, "-01:15")]
    public void ToStringTime_shows_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, seconds.ToStringTime());

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void ToDisplay_separates_thousands_with_commas(int num, string expected) =>
        Assert.Equal(expected, num.ToDisplay());

    /// <summary>
    /// A space goes in only where a lower-case letter meets an upper-case one, so HP stays whole.
    /// Existing double spaces survive in the spaced and sentence forms but vanish in the camel
    /// form.
    /// </summary>
    [Theory]
    [InlineData("GoldChest", "Gold Chest", "goldChest", "Gold chest")]
    [InlineData("addWarriorUnit", "add Warrior Unit", "addWarriorUnit", "Add warrior unit")]
    [InlineData("HP", "HP", "hP", "Hp")]
    [InlineData("gold  chest", "gold  chest", "goldChest", "Gold  chest")]
    [InlineData("", "", "", "")]
    public void Case_helpers_split_at_lower_upper_boundaries(string text, string spaced, string camel, string sentence)
    {
        Assert.Equal(spaced, text.AddSpacesToSentence());
        Assert.Equal(camel, text.ToCamelCase());
        Assert.Equal(sentence, text.EnumToString());
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("gold", "Gold")]
    [InlineData("gOLD", "GOLD")]
    public void ToCapitalize_upper_cases_the_first_character_only(string? text, string expected) =>
        Assert.Equal(expected, text.ToCapitalize());

    /// <summary>
    /// Short forms double each digit, so the alpha 8 in #FFF8 reads as hex 88, which is 136 of 255.
    /// Wrong length, bad digits, a missing # or an unknown name give all zeros, alpha included.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#00F", 0f, 0f, 1f, 1f)]
    [InlineData("#FFF8", 1f, 1f, 1f, 136 / 255f)]
    [InlineData("Yellow", 1f, 1f, 0f, 1f)]
    [InlineData("#12345", 0f, 0f, 0f, 0f)]
    [InlineData("#GG0000", 0f, 0f, 0f, 0f)]
    [InlineData("FF0000", 0f, 0f, 0f, 0f)]
    [InlineData("notacolour", 0f, 0f, 0f, 0f)]
    public void ToColor_parses_html_colours_and_gives_clear_otherwise(string text, float r, float g, float b, float a)
    {
        var c = text.ToColor();
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }
}

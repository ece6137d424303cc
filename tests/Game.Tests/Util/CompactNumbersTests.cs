using System.Globalization;
using System.Text;

namespace Fendrel.Tests.Util;

public class CompactNumbersTests
{
    // Numbers as the game writes them, grouped or not, alone or inside a label; small ones and other text stay.
    [Theory]
    [InlineData("21855647", "21.8M")]
    [InlineData("2,147,483,647", "2.1B")]
    [InlineData("2.147.483.647", "2.1B")]
    [InlineData("2\u00A0147\u00A0483\u00A0647", "2.1B")]
    [InlineData("LEVEL 1234", "LEVEL 1.2k")]
    [InlineData("12000/25000", "12k/25k")]
    [InlineData("999/1000", "999/1k")]
    [InlineData("1,23", null)]
    [InlineData("899", null)]
    [InlineData("12/25", null)]
    [InlineData("", null)]
    public void LargeNumbersAreShortened(string text, string? expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, CompactNumbers.Compact(text, new StringBuilder()));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ACounterWhoseShortFormReadsTheSameKeepsItsStringAndANewReadingGetsANewOne()
    {
        var builder = new StringBuilder();
        var shown = CompactNumbers.Compact("21855647", builder)!;

        Assert.Same(shown, CompactNumbers.Compact("21855652", builder, shown));
        Assert.Equal(CompactNumbers.Compact("21955647", builder), CompactNumbers.Compact("21955647", builder, shown));
        Assert.NotSame(shown, CompactNumbers.Compact("21955647", builder, shown));
    }
}

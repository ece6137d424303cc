using System.Globalization;
using System.Text;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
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

    // Numbers as the game writes them, drawn grouped in thousands the way each language writes them; text that
    // already reads so, small numbers and other text are drawn as written.
    [Theory]
    [InlineData("21855647", "EN", "21,855,647")]
    [InlineData("21855647", "FR", "21\u00A0855\u00A0647")]
    [InlineData("2147483647", "DE", "2.147.483.647")]
    [InlineData("1234", "ES", "1.234")]
    [InlineData("2,147,483,647", "FR", "2\u00A0147\u00A0483\u00A0647")]
    [InlineData("2,147,483,647", "EN", null)]
    [InlineData("LEVEL 1000", "DE", "LEVEL 1.000")]
    [InlineData("999/1000", "EN", "999/1,000")]
    [InlineData("1,23", "DE", null)]
    [InlineData("899", "FR", null)]
    [InlineData("12/25", "ES", null)]
    [InlineData("", "EN", null)]
    public void LargeNumbersAreGroupedAsTheLanguageWritesThem(string text, string language, string? expected) =>
        Assert.Equal(expected, CompactNumbers.Grouped(text, CompactNumbers.GroupSeparator(language), new StringBuilder()));

    // The labels keep the text the game wrote (the gold counter counts on from its own text), and draw it grouped
    // in the language the player picks, as soon as it is picked.
    [Fact]
    public void LabelsDrawTheirNumbersInThePickedLanguageAndKeepTheirText()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var gold = run.host.Require("UI/InGame/GoldDisplay/Amount").GetComponent<RichText>()!;
        var price = run.host.Require("UI/InGame/ShopBand/AddWarrior/Price/Amount").GetComponent<RichText>()!;
        CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, 21_855_647 - GameRun.gold);
        price.text = "35000";
        run.host.RunFor(0.5f);
        var i18n = FDManager.instance!.i18nManager!;
        var seen = new Dictionary<string, (string? gold, string? price)>();
        for (var turn = 0; turn < 4; turn++)
        {
            seen[i18n.GetLanguage()] = (gold.displayText ?? gold.text, price.displayText ?? price.text);
            Assert.Equal("21,855,647", gold.text);
            Assert.Equal("35000", price.text);
            Assert.Equal("21.8M", gold.compactText);
            i18n.NextLanguages();
            run.host.Step();
        }
        Assert.Equal(("21,855,647", "35,000"), seen["EN"]);
        Assert.Equal(("21\u00A0855\u00A0647", "35\u00A0000"), seen["FR"]);
        Assert.Equal(("21.855.647", "35.000"), seen["DE"]);
        Assert.Equal(("21.855.647", "35.000"), seen["ES"]);

        CurrencyManager.Instance.AddCurrency(CurrencyManager.CurrencyType.Gold, 1_000);
        run.host.RunFor(0.5f);
        Assert.Equal("21,856,647", gold.text);
    }
}

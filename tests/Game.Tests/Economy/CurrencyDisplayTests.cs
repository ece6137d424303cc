/*
 * Checks the display that shows a currency balance as a plain label, a rich label and an icon. The
 * manager's change event drives it: the plain label is rewritten at once, while the rich label
 * counts towards the new balance over several frames. Display builds the object and Load adds it
 * to a scene beside a manager and runs the first frame. Tests then change a balance and read the
 * labels, either immediately or after game time has passed.
 */
using System.Globalization;
using Fendrel.Engine;
using static Fendrel.CurrencyManager;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class CurrencyDisplayTests
{
    private static SceneObject Bank()
    {
        var bank = new SceneObject("CurrencyManager");
        bank.AddComponent<CurrencyManager>();
        var gold = bank.AddComponent<CurrencyItem>();
        gold.currencyType = CurrencyType.Gold;
        gold.iconCurrency = "coin";
        var gem = bank.AddComponent<CurrencyItem>();
        gem.currencyType = CurrencyType.Gem;
        gem.iconCurrency = "gem";
        return bank;
    }

    /// <summary>
    /// Hangs a rect-transform object under the parent and returns its new component, ready to be
    /// assigned to a display field.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var child = new SceneObject(name, isRectTransform: true);
        child.transform.SetParent(parent.transform);
        return child.AddComponent<T>();
    }

    private static CurrencyDisplay Display(CurrencyType type, string richStart = "0")
    {
        var root = new SceneObject("Display", isRectTransform: true);
        var display = root.AddComponent<CurrencyDisplay>();
        display.currencyType = type;
        display.textDisplay = Child<Text>(root, "Plain");
        display.richDisplay = Child<RichText>(root, "Rich");
        // The rich label counts from the number it already shows, so its starting text decides
        // where a count begins or whether one can run at all.
        display.richDisplay.text = richStart;
        display.currencyIcon = Child<Image>(root, "Icon");
        return display;
    }

    private static CurrencyDisplay Load(HeadlessHost host, CurrencyType type = CurrencyType.Gold, string richStart = "0")
    {
        var display = Display(type, richStart);
        KitScene.Load(host, null, Bank(), display.sceneObject);
        host.Step();
        return display;
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(42, "42")]
    [InlineData(1234567, "1,234,567")]
    public void PlainLabelShowsTheBalanceWithAtLeastTwoDigitsAndGroupedThousands(int balance, string expected)
    {
        using var host = new HeadlessHost();
        var display = Load(host);

        // No frame runs between the change and the check, so the plain label has to be updated
        // inside the AddCurrency call.
        Instance!.AddCurrency(CurrencyType.Gold, balance);

        Assert.Equal(expected, display.textDisplay!.text);
    }

    [Fact]
    public void CreationTakesTheIconAndShowsTheStoredBalance()
    {
        using var host = new HeadlessHost();
        var display = Display(CurrencyType.Gem);
        KitScene.Load(host, null, Bank(), display.sceneObject);
        // This set raises no event, so the display cannot learn of 1,500 from it. Switching the
        // object off and on makes it read the stored balance anew.
        Instance!.SetCurrency(CurrencyType.Gem, 1500);
        display.sceneObject.SetActive(false);
        display.sceneObject.SetActive(true);
        // The wait gives the rich label time to finish its count; the plain label does not need
        // it.
        host.RunFor(0.3f);

        Assert.Equal("gem", display.currencyIcon!.sprite!.name);
        Assert.Equal("1,500", display.textDisplay!.text);
        Assert.Equal("1,500", display.richDisplay!.text);
    }

    [Fact]
    public void RichLabelCountsToTheNewBalanceAndASecondChangeCarriesOnFromTheShownNumber()
    {
        using var host = new HeadlessHost();
        var display = Load(host);
        var rich = display.richDisplay!;

        Instance!.AddCurrency(CurrencyType.Gold, 1000);
        // The change only starts the count; the shown number moves when frames run.
        Assert.Equal("0", rich.text);
        host.RunFor(0.075f);
        var midway = rich.text;
        var midwayValue = int.Parse(midway, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        // After 0.075 s the count must be under way but unfinished, so it lies strictly between 0
        // and 1,000.
        Assert.InRange(midwayValue, 1, 999);

        Instance.AddCurrency(CurrencyType.Gold, 1000);
        // The second change must not make the number jump to 1,000 or back to 0.
        Assert.Equal(midway, rich.text);
        host.Step();
        // One frame later the number has risen from the midway value but has not yet reached
        // 2,000.
        Assert.InRange(int.Parse(rich.text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture), midwayValue + 1, 1999);

        host.RunFor(0.2f);
        Assert.Equal("2,000", rich.text);
    }

    [Fact]
    public void RichLabelThatIsNotANumberIsLeftAlone()
    {
        using var host = new HeadlessHost();
        // Markup cannot be read as a number, so there is no value to count from and the text must
        // survive the change.
        var display = Load(host, richStart: "<b>gold</b>");

        Instance!.AddCurrency(CurrencyType.Gold, 30);
        host.RunFor(0.3f);

        Assert.Equal("<b>gold</b>", display.richDisplay!.text);
        Assert.Equal("30", display.textDisplay!.text);
    }

    [Fact]
    public void AGemDisplayIgnoresGoldChanges()
    {
        using var host = new HeadlessHost();
        var display = Load(host, CurrencyType.Gem);
        // The marker text would be overwritten by any refresh, even one that wrote the same
        // balance again.
        display.textDisplay!.text = "untouched";

        Instance!.AddCurrency(CurrencyType.Gold, 30);
        Assert.Equal("untouched", display.textDisplay.text);

        Instance.AddCurrency(CurrencyType.Gem, 3);
        Assert.Equal("03", display.textDisplay.text);
    }

    [Fact]
    public void WithoutAManagerTheDisplayLogsAndSwitchesOff()
    {
        using var host = new HeadlessHost();
        var display = Display(CurrencyType.Gold, "7");
        // No Bank is loaded here, so the display finds no manager when it starts.
        KitScene.Load(host, null, display.sceneObject);
        host.RunFor(0.3f);

        Assert.False(display.enabled);
        Assert.Equal("7", display.richDisplay!.text);
        // Several frames have passed, and a single entry shows that the error is not repeated on
        // each of them.
        Assert.Single(host.LogEntries, static e => e.level == LogLevel.Error && e.message == "There is no Currency manager in this scene");
    }
}

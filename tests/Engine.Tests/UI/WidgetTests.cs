/*
 * Checks RichText, Slider, Toggle-free value changes and the tween helpers that drive them. Markup
 * and slider tests read the widget straight after setting a property, while the tween tests
 * advance a HeadlessHost before reading the result.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests.UI;

[Collection("Engine")]
public sealed class WidgetTests
{
    private static readonly Color Red = new(1, 0, 0);

    /// <summary>
    /// Each row holds the markup, the plain text and the runs. An unset colour or size is null,
    /// closing a tag restores the enclosing style, and unknown or unmatched tags stay as text. The
    /// alpha 80 in the last row is hexadecimal, hence 128 / 255.
    /// </summary>
    public static TheoryData<string, string, TextRun[]> RichTexts => new()
    {
        { "<color=#FF0000>12</color> gold", "12 gold", [new("12", Red, null, false), new(" gold", null, null, false)] },
        { "<b>Big <size=60>win</size></b>!", "Big win!", [new("Big ", null, null, true), new("win", null, 60, true), new("!", null, null, false)] },
        { "<i>a</i> < b </b>", "<i>a</i> < b </b>", [new("<i>a</i> < b </b>", null, null, false)] },
        { "<color=#00000080><color=#FF0000>x</color>y</color>", "xy", [new("x", Red, null, false), new("y", new Color(0, 0, 0, 128 / 255f), null, false)] },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void RichTextTagsGiveThePlainTextAndStyledRuns(string text, string plain, TextRun[] runs)
    {
        using var host = new HeadlessHost();
        var label = host.Engine.CreateObject("Label", isRectTransform: true).AddComponent<RichText>();
        label.text = text;

        Assert.Equal(plain, label.plainText);
        Assert.Equal(runs, label.runs);
    }

    [Fact]
    public void SliderValueStaysWithinItsEndsAndDrivesItsFill()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, new Vector2(624, 1344));
        var obj = UiScene.Element(host, canvas.transform, "Gauge", Vector2.Zero, new Vector2(400, 40)).sceneObject;
        var fill = (RectTransform)host.Engine.CreateObject("Fill", obj.transform, isRectTransform: true).transform;
        var slider = obj.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.maxValue = 10;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        slider.value = 12;
        Assert.Equal(10, slider.value);
        slider.value = -1;
        Assert.Equal(0, slider.value);
        slider.value = 4;
        // The fill's right anchor is the share of the range, 4 / 10 = 0.4, and is up to date
        // without a Step.
        Assert.Equal(0.4f, fill.anchorMax.X, 5);
        // Lowering the maximum pulls the value from 4 down to 2, but the listener is not told: the
        // recorded changes end at 4.
        slider.maxValue = 2;
        Assert.Equal(2, slider.value);
        host.Step();

        Assert.Equal([10f, 0f, 4f], changes);
        Assert.Equal(1f, fill.anchorMax.X, 5);
    }

    [Fact]
    public void CountingShowsWholeNumbersWithThousandsSeparatorsAndEndsOnTheTarget()
    {
        using var host = new HeadlessHost();
        var label = host.Engine.CreateObject("Gold", isRectTransform: true).AddComponent<RichText>();
        var shown = new List<string>();

        // Starting at 998 makes the count cross from plain digits to grouped ones. The 0.15 s last
        // 9 steps, so the 12 below run past the end.
        label.CountTo(998, 1_234_567, 0.15f).SetEase(Ease.Linear);
        Assert.Equal("998", label.text);
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            shown.Add(label.text);
        }

        Assert.Equal("1,234,567", shown[^1]);
        // The pattern rejects decimals as well as missing or misplaced separators.
        Assert.All(shown, s => Assert.Matches(@"^\d{1,3}(,\d{3})*$", s));
        Assert.Contains(shown, s => s != "998" && s != "1,234,567");
    }

    [Fact]
    public void ColourFadeAndValueTweensReachTheirEndsAndStopWithTheirWidget()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Widget", isRectTransform: true);
        var image = obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        slider.maxValue = 5;

        image.ColorTo(Red, 0.2f);
        slider.ValueTo(5, 0.2f);
        host.RunFor(0.1f);
        // Stops the slider halfway at its current value; the image's tween belongs to another
        // object and runs on.
        Tweens.Kill(slider);
        var stopped = slider.value;
        host.RunFor(0.2f);
        image.FadeTo(0.25f, 0.1f);
        host.RunFor(0.2f);

        // Red remains from the first tween because FadeTo changes only the alpha.
        Assert.Equal(new Color(1, 0, 0, 0.25f), image.color);
        Assert.InRange(stopped, 0.5f, 4.5f);
        Assert.Equal(stopped, slider.value);
    }
}

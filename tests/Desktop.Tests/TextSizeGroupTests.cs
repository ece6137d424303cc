/*
 * Checks how labels in one size group settle on a common drawn scale when they are given equal
 * boxes. Each frame calls BeginFrame and then prepares the labels in turn, and DrawnScale is read
 * between batches of frames. The first frame yields the scale each text has by itself, which the
 * later assertions compare against, so the batches must run in this order.
 */
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

[Collection("Engine")]
public sealed class TextSizeGroupTests
{
    [Fact]
    public void PricesInARowShrinkAsTheLongestDoesAndGrowBackWhenItShortens()
    {
        var fonts = MeasuringFonts.Get();
        using var host = new HeadlessHost();
        Text Label(string text, string? group, string? compact = null)
        {
            var label = host.Engine.CreateObject(text, isRectTransform: true).AddComponent<Text>();
            (label.text, label.sizeGroup, label.compactText, label.fontSize, label.bold) = (text, group, compact, 40f, true);
            return label;
        }
        var shortPrice = Label("35,000", "prices");
        var longPrice = Label("350,000", "prices");
        var huge = Label("2,147,483,647", "prices", compact: "2.1B");
        var alone = Label("35,000", null);
        var labels = new[] { shortPrice, longPrice, huge, alone };
        var text = new TextRenderer(fonts);
        var box = new Rectangle(0, 0, 120, 92);
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                text.BeginFrame();
                foreach (var label in labels) text.PrepareToDraw(label, box, 1f);
            }
        }

        Frames(1);
        var own = (shortPrice: text.DrawnScale(shortPrice), longPrice: text.DrawnScale(longPrice));
        Assert.True(own.longPrice < own.shortPrice - 0.05f, $"own sizes {own}: the longer price must shrink more in this box");

        // From the next frame the row takes the longer price's size; the compact one and the lone label keep theirs.
        Frames(2);
        Assert.Equal(own.longPrice, text.DrawnScale(shortPrice), 3);
        Assert.Equal(own.longPrice, text.DrawnScale(longPrice), 3);
        // This label has the same text and style as shortPrice but no group, so it must keep the
        // scale that text had by itself.
        Assert.Equal(own.shortPrice, text.DrawnScale(alone), 3);
        Assert.True(text.DrawnScale(huge) > own.longPrice, "a compact form holds the row back");

        var layouts = text.layoutCount;
        Frames(5);
        // A settled row must not lay its text out again: five more frames add nothing to the
        // count.
        Assert.Equal(layouts, text.layoutCount);

        longPrice.text = "3,500";
        // With 3,500 in place of 350,000, the longest price without a compact form is 35,000, so
        // the row returns to that text's own scale.
        Frames(3);
        Assert.Equal(own.shortPrice, text.DrawnScale(shortPrice), 3);
    }
}

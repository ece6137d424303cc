/*
 * Checks that a text renderer keeps a label's layout until something the layout depends on
 * changes, by reading layoutCount after repeated PrepareToDraw calls. One label and one renderer
 * serve the whole test, so each step builds on the count and the state the steps before it left.
 */
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

[Collection("Engine")]
public sealed class TextLayoutReuseTests
{
    [Fact]
    public void AnUnchangedLabelIsLaidOutOnceHoweverLongItsTextAndAnyChangeItDependsOnLaysItOutAgain()
    {
        var fonts = MeasuringFonts.Get();
        using var host = new HeadlessHost();
        var label = host.Engine.CreateObject("Name", isRectTransform: true).AddComponent<Text>();
        // What a hostile answer could name a game, before any cap.
        label.text = string.Join(' ', Enumerable.Repeat("Château", 40_000));
        var text = new TextRenderer(fonts);
        var rect = new Rectangle(10, 20, 300, 80);

        for (var frame = 0; frame < 60; frame++) text.PrepareToDraw(label, rect, 1f);
        Assert.Equal(1, text.layoutCount);

        // Moving is no change to the layout; a new text, size or colour is.
        text.PrepareToDraw(label, rect with { X = 400, Y = 500 }, 1f);
        Assert.Equal(1, text.layoutCount);
        // The lambdas capture the locals, so the changes pile up: the narrower rect set by the
        // second is still in use for the third and fourth.
        var changes = new Action[]
        {
            () => label.text = "Sky Harbour",
            () => rect = rect with { Width = 200 },
            () => label.color = label.color with { a = 0.5f },
            () => label.fontSize = 30f,
        };
        foreach (var change in changes)
        {
            var before = text.layoutCount;
            change();
            text.PrepareToDraw(label, rect, 1f);
            // Drawing again with nothing changed must reuse the layout just made, so the count
            // rises by one, not two.
            text.PrepareToDraw(label, rect, 1f);
            Assert.Equal(before + 1, text.layoutCount);
        }
    }
}

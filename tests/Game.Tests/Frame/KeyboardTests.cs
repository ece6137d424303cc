/*
 * Checks two helpers of FDBehaviour: OpenKeyboard, which passes typed text to a callback, and the
 * screen scales. The keyboard test opens one through a bare component, closes it in one of three
 * ways and runs a few frames before it looks at the result.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class KeyboardTests
{
    private sealed class Asker : FDBehaviour;

    [Theory]
    [InlineData("done", "Ada")]
    [InlineData("cancel", null)]
    [InlineData("replaced", null)]
    public void TheTypedTextArrivesOnlyWhenTheKeyboardClosesWithDone(string ending, string? expected)
    {
        using var host = new HeadlessHost();
        var asker = host.Engine.CreateObject("Asker").AddComponent<Asker>();
        string? received = null;
        // With a limit of 3 characters, the submitted "Adam" arrives as "Ada".
        asker.OpenKeyboard(t => received = t, "", characterLimit: 3);
        var keyboard = OnScreenKeyboard.visible!;
        host.RunFor(0.5f);
        Assert.Null(received);

        switch (ending)
        {
            case "done": keyboard.Submit("Adam"); break;
            case "cancel": keyboard.Cancel(); break;
            // Opening another keyboard replaces the visible one, which counts for the asker as not
            // done.
            default: OnScreenKeyboard.Open("", KeyboardKind.Default, true, false, false, false, "", 0); break;
        }
        host.RunFor(0.1f);

        Assert.Equal(expected, received);
    }

    [Fact]
    public void ScreenScalesAreTheScreenOverTheReferenceResolution()
    {
        using var host = new HeadlessHost();
        // Width 624 gives 0.5 and height 2688 gives 1, so the reference resolution is 1248 by
        // 2688.
        host.Engine.EventSystem.screenSize = new System.Numerics.Vector2(624, 2688);
        Assert.Equal(0.5f, FDBehaviour.ScreenScaleW());
        Assert.Equal(1f, FDBehaviour.ScreenScaleH());
    }
}

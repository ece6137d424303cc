/*
 * Checks which element a pointer press reaches, and that a press no element takes is raised as
 * EventSystem.PlayAreaTapped. Each interface test builds a small tree with UiScene, sends input
 * through HeadlessHost (Tap, PressButton, or SetPointer followed by Step) and then reads click
 * counts, listener calls and recorded taps. The last test leaves the interface out and reads the
 * static Input state from a probe component, frame by frame.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests.UI;

[Collection("Engine")]
public sealed class EventRoutingTests
{
    /// <summary>
    /// Half the 1248 x 2688 reference in both directions, so one canvas unit is half a pixel in the
    /// positions worked out below.
    /// </summary>
    private static readonly Vector2 Screen = new(624, 1344);

    /// <summary>
    /// PlayAreaTaps is the live list the event handler appends to, so it has to be read after the
    /// taps.
    /// </summary>
    private sealed record Setup(HeadlessHost Host, Button Under, Button Over, List<Vector2> PlayAreaTaps);

    // Two buttons of the same size at the same place; "Over" is the one drawn last, either as the later
    // sibling or through a canvas of higher sorting order created first.
    private static Setup Overlapping(HeadlessHost host, bool separateCanvases)
    {
        Button under, over;
        if (separateCanvases)
        {
            // The top canvas is made first on purpose: if creation order decided, the button under
            // it would win, so only the sorting order can explain the result.
            var top = UiScene.ScreenCanvas(host, Screen, "Top", sortingOrder: 5);
            var bottom = UiScene.ScreenCanvas(host, Screen, "Bottom", sortingOrder: 0);
            over = UiScene.Button(host, top.transform, "Over", Vector2.Zero, new Vector2(300, 200));
            under = UiScene.Button(host, bottom.transform, "Under", Vector2.Zero, new Vector2(300, 200));
        }
        else
        {
            var canvas = UiScene.ScreenCanvas(host, Screen);
            under = UiScene.Button(host, canvas.transform, "Under", Vector2.Zero, new Vector2(300, 200));
            over = UiScene.Button(host, canvas.transform, "Over", Vector2.Zero, new Vector2(300, 200));
        }
        var taps = new List<Vector2>();
        // Subscribed before any input is sent, so an empty list later proves that no press fell
        // through to the play area.
        host.Engine.EventSystem.PlayAreaTapped += taps.Add;
        return new Setup(host, under, over, taps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheButtonDrawnOnTopReceivesThePress(bool separateCanvases)
    {
        using var host = new HeadlessHost();
        var s = Overlapping(host, separateCanvases);
        var fired = new List<string>();
        s.Under.onClick.AddListener(() => fired.Add("under"));
        s.Over.onClick.AddListener(() => fired.Add("over"));

        host.Tap(Screen / 2);

        // Comparing the whole list checks two things at once: the upper button fired once, and the
        // lower one did not fire as well.
        Assert.Equal(["over"], fired);
        Assert.Empty(s.PlayAreaTaps);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresPressesAndStillShieldsWhatLiesUnder()
    {
        using var host = new HeadlessHost();
        var s = Overlapping(host, separateCanvases: false);
        s.Over.interactable = false;

        host.Tap(Screen / 2);

        // The press is swallowed: neither button counts it, and it does not become a play area tap
        // either.
        Assert.Equal(0, s.Over.clickCount);
        Assert.Equal(0, s.Under.clickCount);
        Assert.Empty(s.PlayAreaTaps);
        Assert.Equal(s.Over.disabledColor, s.Over.targetGraphic!.tint);

        s.Over.interactable = true;
        // The same tap now counts, which shows that the zero above came from the interactable flag
        // and not from a missed position.
        host.Tap(Screen / 2);
        Assert.Equal(1, s.Over.clickCount);
        Assert.Equal(Color.white, s.Over.targetGraphic.tint);
    }

    [Fact]
    public void APressOnEmptyScreenIsAPlayAreaTapAtThatPoint()
    {
        using var host = new HeadlessHost();
        var s = Overlapping(host, separateCanvases: false);
        var label = UiScene.Element(host, s.Over.transform.parent!, "Caption", new Vector2(0, 500), new Vector2(400, 100));
        // With raycastTarget off the caption is drawn but takes no press, so a tap on it should
        // pass to the play area.
        label.sceneObject.AddComponent<Text>().raycastTarget = false;

        host.Tap(new Vector2(40, 60));
        host.Tap(UiScene.ScreenPoint(host, s.Over.transform.parent!.GetComponent<Canvas>()!, new Vector2(0, 500)));
        host.Tap(Screen / 2);

        // The caption lies 500 units above the centre, so its screen point is (312, 672 - 500 ×
        // 0.5) = (312, 422). Screen y grows downwards. The third tap hits the button and is
        // therefore missing from the list.
        Assert.Equal([new Vector2(40, 60), new Vector2(312, 422)], s.PlayAreaTaps);
        Assert.Equal(1, s.Over.clickCount);
    }

    [Fact]
    public void ButtonsOfAnInactivePanelAndButtonsShrunkToNothingDoNotReceivePresses()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, Screen);
        var panel = UiScene.Element(host, canvas.transform, "Panel", Vector2.Zero, new Vector2(600, 600));
        var button = UiScene.Button(host, panel, "Ok", Vector2.Zero, new Vector2(200, 100));
        var boss = UiScene.Button(host, canvas.transform, "Boss", new Vector2(0, -1000), new Vector2(200, 100));
        var taps = new List<Vector2>();
        host.Engine.EventSystem.PlayAreaTapped += taps.Add;
        panel.sceneObject.SetActive(false);
        boss.transform.localScale = Vector3.Zero;

        // For a button in an inactive panel PressButton returns false without tapping: the list
        // checked at the end holds no entry for it.
        Assert.False(host.PressButton("Canvas/Panel/Ok"));
        host.Tap(Screen / 2);
        // The shrunk button is still active, so a press is sent to its centre, finds nothing there
        // and lands in the play area.
        Assert.False(host.PressButton("Canvas/Boss"));

        Assert.Equal(0, button.clickCount);
        Assert.Equal(0, boss.clickCount);
        // The second point is the centre of "Boss": 1000 units below the middle gives y = 672 +
        // 1000 × 0.5 = 1172.
        Assert.Equal([Screen / 2, new Vector2(312, 1172)], taps);
    }

    [Fact]
    public void PressButtonFiresTheButtonAtItsCentreUnlessSomethingCoversIt()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, Screen);
        var play = UiScene.Button(host, canvas.transform, "Play", new Vector2(-300, -800), new Vector2(240, 120));
        var shop = UiScene.Button(host, canvas.transform, "Shop", new Vector2(300, -800), new Vector2(240, 120));
        var pressed = new List<string>();
        play.onClick.AddListener(() => pressed.Add("play"));
        shop.onClick.AddListener(() => pressed.Add("shop"));

        Assert.True(host.PressButton("Canvas/Play"));
        // Created after "Shop" and centred on it, so it is drawn above the very point PressButton
        // aims at. It covers only part of the button, yet that is enough to make the press fail.
        var cover = UiScene.Element(host, canvas.transform, "Cover", new Vector2(300, -800), new Vector2(100, 100));
        cover.sceneObject.AddComponent<Image>();
        Assert.False(host.PressButton("Canvas/Shop"));

        Assert.Equal(["play"], pressed);
    }

    [Fact]
    public void APressOnAButtonsLabelGoesToTheButtonAndSlidingOffBeforeLiftingCancelsIt()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, Screen);
        var button = UiScene.Button(host, canvas.transform, "Buy", Vector2.Zero, new Vector2(400, 200));
        // The label lies over the middle of the button, so the press meets the label first and has
        // to be passed up to its parent.
        UiScene.Element(host, button.transform, "Price", Vector2.Zero, new Vector2(300, 100)).sceneObject.AddComponent<RichText>();

        host.SetPointer(Screen / 2, true);
        host.Step();
        Assert.True(button.isPressed);
        Assert.Equal(button.pressedColor, button.targetGraphic!.tint);
        // The button spans x 212 to 412 and y 622 to 722 on screen, so the pointer is well outside
        // it when lifted and no click may follow.
        host.SetPointer(new Vector2(10, 10), false);
        host.Step();
        Assert.Equal(0, button.clickCount);

        // A full tap afterwards shows that the cancelled press left no state behind that blocks
        // the next one.
        host.Tap(Screen / 2);
        Assert.Equal(1, button.clickCount);
    }

    [Fact]
    public void AToggleFlipsOnEachPressAndReportsTheNewValue()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, Screen);
        var obj = UiScene.Element(host, canvas.transform, "Sound", Vector2.Zero, new Vector2(200, 200)).sceneObject;
        obj.AddComponent<Image>();
        var check = UiScene.Element(host, obj.transform, "Check", Vector2.Zero, new Vector2(100, 100)).sceneObject.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        host.Tap(Screen / 2);
        host.Tap(Screen / 2);

        // The first reported value is false because the toggle starts switched on; two presses
        // bring it back to on.
        Assert.Equal([false, true], values);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        // Setting the value from code changes the check mark at once, with no Step in between.
        toggle.isOn = false;
        Assert.False(check.enabled);
    }

    private sealed class PointerProbe : Behaviour
    {
        public readonly List<string> frames = [];

        /// <summary>
        /// Adds one line per Update in the order down, held, up, touch count, so the list index is
        /// the frame number.
        /// </summary>
        protected internal override void Update() =>
            frames.Add($"{Input.GetMouseButtonDown(0)}/{Input.GetMouseButton(0)}/{Input.GetMouseButtonUp(0)}/{Input.touchCount}");
    }

    [Fact]
    public void PointerEdgesLastExactlyOneFrame()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.CreateObject("Probe").AddComponent<PointerProbe>();

        host.SetPointer(new Vector2(5, 5), true);
        host.Step();
        host.Step();
        host.SetPointer(new Vector2(6, 6), false);
        host.Step();
        host.Step();
        // Press and release both arrive before the next Step. That frame must report both edges
        // although the button is no longer held, or a very quick tap would be lost.
        host.SetPointer(new Vector2(7, 7), true);
        host.SetPointer(new Vector2(7, 7), false);
        host.Step();

        Assert.Equal(["True/True/False/1", "False/True/False/1", "False/False/True/1", "False/False/False/0", "True/False/True/1"], probe.frames);
        Assert.Equal(new Vector2(7, 7), Input.mousePosition);
    }
}

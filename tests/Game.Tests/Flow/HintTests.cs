/*
 * Plays the game headlessly and checks the three tutorial hints: when they appear, how they move
 * and what they leave behind. Each test opens a GameRun on a temporary data folder, and what that
 * folder already holds decides whether the run counts as the first. The hints are reached through
 * the static GameRun.menuGame, so they belong to the current run. The tests advance frames
 * themselves with Step and RunFor, then read the hint's object, position or tween count.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class HintTests
{
    /// <summary>
    /// Builds a new array from the static menu on each access, so a test that checks hints after
    /// their destruction has to store the result first.
    /// </summary>
    private static Tutorial[] Hints => [GameRun.menuGame.tutorial1!, GameRun.menuGame.tutorial2!, GameRun.menuGame.tutorialSpeedUp!];

    [Fact]
    public void OnTheFirstRunTheHintsWaitHiddenAndTheFirstShowsOnEnteringPlaying()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        // Being alive is checked along with being hidden, because a destroyed hint could never be
        // shown later in the run.
        Assert.All(Hints, static h => Assert.True(h.IsAlive() && !h.sceneObject.activeSelf));

        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        run.host.Step();

        var (first, merge, speedUp) = (GameRun.menuGame.tutorial1!, GameRun.menuGame.tutorial2!, GameRun.menuGame.tutorialSpeedUp!);
        Assert.True(first.sceneObject.activeInHierarchy);
        Assert.True(Tweens.IsTweening(first.transform));
        Assert.False(merge.sceneObject.activeSelf);
        Assert.False(speedUp.sceneObject.activeSelf);
    }

    [Fact]
    public void OnTheSecondRunEveryHintIsGoneAtLoadAndStaysGone()
    {
        using var data = new TempFolder();
        // This run serves to leave its mark in the folder; it is disposed before the next one
        // opens the same folder, which then counts as the second.
        using (var first = new GameRun(data)) first.host.Step();
        using var run = new GameRun(data);
        var hints = Hints;

        run.Play();
        run.host.RunFor(1f);
        // On a first run a tap can remove the speed-up hint, so this shows that tapping with the
        // hint already gone raises no error.
        Player.PLAYER!.TapToAttack();

        Assert.All(hints, static h => Assert.False(h.IsAlive()));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ABounceIsStartedOnceAndADestroyedHintLeavesNoTweenBehind()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var hint = GameRun.menuGame.tutorial2!;
        // Other tweens may already be running once play starts, so the count is compared with this
        // baseline and not with zero.
        var running = Tweens.Count;

        hint.ShowTutorial();
        var start = hint.transform.localPosition.Y;
        hint.ShowTutorial();
        // Two shows add a single tween: the second call finds the bounce running and starts no
        // other.
        Assert.Equal(running + 1, Tweens.Count);
        run.host.RunFor(0.5f);
        // Half a second takes the hint 100 units down from its start, within 1 unit.
        Assert.Equal(start - 100f, hint.transform.localPosition.Y, 1f);
        run.host.RunFor(0.25f);

        // Taken before the destruction, because the tween lookup below still needs the transform
        // as its key.
        var hintTransform = hint.transform;
        hint.DestroyTutorial();
        run.host.Step();

        Assert.False(hint.IsAlive());
        Assert.False(Tweens.IsTweening(hintTransform));
    }

    [Fact]
    public void AShownHintBouncesWhereTheScenePutsItAndNowhereElse()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var hint = (RectTransform)GameRun.menuGame.tutorial2!.transform;
        var placed = hint.anchoredPosition;

        GameRun.menuGame.tutorial2!.ShowTutorial();
        // Starting from the opposite extremes lets the first frame set both bounds.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var frame = 0; frame < 90; frame++)
        {
            run.host.Step();
            // Checked on each frame, since a sideways drift would not show in the vertical bounds.
            Assert.Equal(placed.X, hint.anchoredPosition.X, 0.5f);
            lowest = MathF.Min(lowest, hint.anchoredPosition.Y);
            highest = MathF.Max(highest, hint.anchoredPosition.Y);
        }
        // The top must be the placed height itself. With a placed Y of 200 the lowest value may
        // lie from 99 to 105, which leaves room for frames that do not land exactly on the turning
        // point.
        Assert.InRange(highest, placed.Y - 1f, placed.Y + 1f);
        Assert.InRange(lowest, placed.Y - 101f, placed.Y - 95f);
    }

    [Fact]
    public void TheSpeedUpHintStacksItsTweensOnEveryShowAndDropsThemWhenDestroyed()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var hint = (TutorialSpeedUp)GameRun.menuGame.tutorialSpeedUp!;
        // The hint is still hidden here, so a search that skips inactive objects would find
        // nothing.
        var label = hint.GetComponentInChildren<RichText>(includeInactive: true)!.transform;
        var finger = hint.GetComponentInChildren<Image>(includeInactive: true)!.transform;
        var running = Tweens.Count;

        hint.ShowTutorial();
        hint.ShowTutorial();
        // Two tweens per show and no guard against a repeat: 2 shows x 2 tweens = 4.
        Assert.Equal(running + 4, Tweens.Count);
        run.host.RunFor(0.25f);
        Assert.True(hint.sceneObject.activeInHierarchy);
        Assert.Equal(30f, finger.localEulerAngles.Z, 1f);

        hint.DestroyTutorial();
        run.host.Step();

        Assert.False(hint.IsAlive());
        Assert.False(Tweens.IsTweening(label));
        Assert.False(Tweens.IsTweening(finger));
    }
}

/*
 * Covers what tweens do to save memory: finished ones are reused, counting labels keep their
 * string while the number stays the same, and restarting effects each frame allocates nothing once
 * warm. Reuse makes old handles risky, so the first tests check that a handle to a finished or
 * killed tween can't reach whatever runs later, and that no setting carries over. Tests advance a
 * HeadlessHost by hand and share static tween and time state, hence the common xUnit collection.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class TweenReuseTests
{
    private const float Step = 0.125f;

    [Fact]
    public void AFinishedTweenIsReusedWithEverySettingBackToItsDefaultAndAHandleKeptFromBeforeReachesNothing()
    {
        using var host = new HeadlessHost();
        // The calls on the dead handle are logged at Debug, and the test counts those entries.
        host.Engine.Logger.MinimumLevel = LogLevel.Debug;
        var first = host.Engine.CreateObject("First").transform;
        var completions = 0;
        // Sets ease, delay, loops, time source and callback away from what a new tween has, so
        // that a setting left behind would show up in the second tween.
        var old = first.ScaleTo(2f, 0.25f).SetEase(Ease.OutBack).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo).SetUnscaled()
            .OnComplete(() => completions++);
        host.RunFor(2f, Step);
        Assert.Equal(1, completions);

        var second = host.Engine.CreateObject("Second").transform;
        second.localScale = Vector3.Zero;
        var reused = second.ScaleTo(1f, 0.5f);
        Assert.Same(second, reused.target);
        // The handle to the finished tween acts on nothing, though its object now runs the second one.
        Assert.False(old.IsActive);
        Assert.Null(old.target);
        old.SetDelay(5f).SetLoops(-1).OnComplete(() => completions += 100).Complete();
        old.Kill();
        Assert.True(reused.IsActive);
        Assert.Equal(Vector3.Zero, second.localScale);
        // One entry for each of the five calls on the old handle: SetDelay, SetLoops, OnComplete,
        // Complete and Kill.
        Assert.Equal(5, host.LogEntries.Count(e => e.level == LogLevel.Debug && e.message.StartsWith("tween ", StringComparison.Ordinal)));
        // Stopping the first target's tweens leaves alone the object now tweening the second.
        Assert.Equal(0, Tweens.Kill(first));
        Assert.False(Tweens.IsTweening(first));
        Assert.True(Tweens.IsTweening(second));
        // Half speed tells the clocks apart. Two steps give 0.125 s of game time, a quarter of the
        // duration; on unscaled time the tween would be halfway, and with the old delay it would
        // still be at 0.
        Time.timeScale = 0.5f;
        host.Step(Step);
        host.Step(Step);

        // A quarter of the way on game time with no delay, eased out by the default: no old setting is left.
        Assert.Equal(1f - 0.75f * 0.75f, second.localScale.X, 4);
        Time.timeScale = 1f;
        host.RunFor(1f, Step);
        Assert.Equal(Vector3.One, second.localScale);
        Assert.Equal(Vector3.One, first.localScale);
        // Still 1, so neither the first callback nor the one adding 100 ran for the second tween.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AKilledTweenIsNotHandedOutAgainWhileItIsStillInTheFrame()
    {
        using var host = new HeadlessHost();
        var box = host.Engine.CreateObject("Box").transform;
        var killed = box.MoveYTo(5f, 1f);
        // Killed before a single step, so the next tween is made before a frame has had the chance
        // to clear the dead one away.
        Tweens.Kill(box);
        var next = box.MoveYTo(-1f, 0.5f).SetEase(Ease.Linear);

        host.RunFor(0.5f, Step);
        Assert.Equal(-1f, box.position.Y, 5);
        Assert.False(next.IsActive);
        Assert.False(killed.IsActive);
    }

    [Fact]
    public void ACountRestartedFromWhatTheLabelShowsWritesOnlyTheNumbersThatChange()
    {
        using var host = new HeadlessHost();
        var label = host.Engine.CreateObject("Gold", isRectTransform: true).AddComponent<Text>();
        label.text = "1,000";
        var shown = label.text;
        label.CountTo(1000, 1000, 0.5f);
        Assert.Same(shown, label.text);

        // Linear over four frames, so the count passes 1001 at the second and reaches 1002 at the
        // fourth; the other four frames follow the end.
        label.CountTo(1000, 1002, 0.5f).SetEase(Ease.Linear);
        var texts = new List<string>();
        for (var frame = 0; frame < 8; frame++)
        {
            host.Step(Step);
            // Compares references, not text, so writing an equal but new string would add a
            // duplicate and fail the check.
            if (!ReferenceEquals(label.text, texts.LastOrDefault() ?? shown)) texts.Add(label.text);
        }
        Assert.Equal(["1,001", "1,002"], texts);
    }

    [Fact]
    public void FlashesTurnsPopUpsBurstsAndOneShotsRestartedEveryFrameAllocateNothingOnceWarm()
    {
        using var host = new HeadlessHost(new EngineOptions { AudioOutput = new RecordingAudioOutput { maxCommands = 0 } });
        var engine = host.Engine;
        var unit = engine.CreateObject("Unit");
        var skin = new Material("skin", Color.white);
        var hit = unit.AddComponent<ParticleEffect>();
        (hit.playOnAwake, hit.count, hit.lifetime) = (false, 10, 0.3f);
        var voice = unit.AddComponent<AudioSource>();
        var clip = new AudioClip("slash", 1, 1000, new short[100]);
        var popUp = engine.CreateObject("PopUp", isRectTransform: true);
        var label = popUp.AddComponent<Text>();
        var coin = engine.CreateObject("Coin", isRectTransform: true).AddComponent<Image>();
        var gold = 0;

        void Blow(int frame)
        {
            unit.transform.TurnTowards(new Vector3(frame % 7, 0f, 3f), 0.2f).SetEase(Ease.Linear);
            // Completing the two-loop Yoyo puts the colour back to white before the next flash
            // reads its start. A plain kill would let the new flash begin from a half-yellow skin.
            Tweens.Kill(skin, complete: true);
            skin.ColorTo(Color.yellow, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
            // Move and scale share the transform as their target, so one call stops both.
            Tweens.Kill(popUp.transform);
            popUp.transform.MoveYTo(3.5f, 0.75f).SetEase(Ease.Linear);
            popUp.transform.ScaleTo(0.01f, 0.25f).SetEase(Ease.OutSine);
            // Not killed here: delay and fade take 0.75 s, or 45 frames, well within the warm-up.
            coin.FadeTo(0f, 0.25f).SetDelay(0.5f);
            Tweens.Kill(label);
            label.CountTo(gold, gold, 0.15f);
            if (frame % 10 == 0) hit.Play();
            voice.PlayOneShot(clip);
        }

        // Four seconds of warm-up let pools and buffers grow to their working size. The measured
        // loop goes on from frame 240, so the patterns based on the frame number continue
        // unbroken.
        for (var frame = 0; frame < 240; frame++)
        {
            Blow(frame);
            host.Step(1f / 60f);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 240; frame < 480; frame++)
        {
            Blow(frame);
            host.Step(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Tests the rules of tween playback: loops, delays, killing, completing, chaining and errors. Most
 * tests animate the float in a Box through the Linear helper, which also counts completions there
 * and names the box as the target, so that Tweens.Kill, Complete and IsTweening can find its
 * tweens. With linear easing the value follows directly from the elapsed time, which a
 * HeadlessHost advances in quarter-second steps. Tweens and Time are static, so the class joins
 * the same xUnit collection as the other tween tests and doesn't run alongside them.
 */
namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class TweenPlaybackTests
{
    // Steps that are exact in binary, so loop boundaries fall on frames.
    private const float Step = 0.25f;

    private sealed class Box
    {
        public float value;
        public int completions;
    }

    /// <summary>
    /// The start isn't passed in: the tween reads it through the getter when it begins, so what the
    /// box holds at that moment decides the path.
    /// </summary>
    private static Tween Linear(Box box, float end, float duration) =>
        Tween.To(() => box.value, v => box.value = v, end, duration, box).SetEase(Ease.Linear).OnComplete(() => box.completions++);

    /// <summary>
    /// One value for each frame, four frames to a loop. On an inner loop boundary Yoyo shows the
    /// turning point, 1, while Restart already shows the next loop's start, 0. The last frame shows
    /// the end of the last loop, which for an even number of Yoyo loops is the start value.
    /// </summary>
    public static TheoryData<int, LoopType, float[]> LoopCases => new()
    {
        { 1, LoopType.Restart, [0.25f, 0.5f, 0.75f, 1f] },
        { 2, LoopType.Yoyo, [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f] },
        { 3, LoopType.Yoyo, [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f] },
        { 2, LoopType.Restart, [0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsPlayFrameByFrameAndCompleteOnceAfterTheLast(int loops, LoopType type, float[] expected)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = Linear(box, 1f, 1f).SetLoops(loops, type);

        for (var i = 0; i < expected.Length; i++)
        {
            // Checked ahead of each step, so a completion at an inner loop boundary fails the
            // test; the last step alone may raise the count.
            Assert.Equal(0, box.completions);
            host.Step(Step);
            Assert.Equal(expected[i], box.value, 5);
        }
        Assert.Equal(1, box.completions);
        Assert.False(tween.IsActive);

        // Time going on after the end must neither move the value nor complete the tween again.
        host.RunFor(2f, Step);
        Assert.Equal(expected[^1], box.value);
        Assert.Equal(1, box.completions);
        Assert.Equal(0, Tweens.Count);
    }

    [Theory]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Restart)]
    public void ForEverLoopsKeepRunningUntilCompleted(LoopType type)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = Linear(box, 1f, 0.5f).SetLoops(-1, type);

        host.RunFor(100f, Step);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, box.completions);
        Assert.InRange(box.value, 0f, 1f);

        // An endless tween has no last loop to take the end from, so completing it goes to the end
        // value, 1, for Yoyo as well.
        tween.Complete();
        Assert.Equal(1f, box.value);
        Assert.Equal(1, box.completions);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// One step of a quarter second takes the value to 2.5. A plain kill leaves it there without a
    /// completion; a completing kill writes 10 and counts one.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillingLeavesTheValueWhereItIsAndCompletingJumpsToTheEndAndRunsTheCompletionOnce(bool complete, float expected, int completions)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = Linear(box, 10f, 1f);
        host.Step(Step);

        tween.Kill(complete);
        // The tween is already dead, so this call must not move a killed value to 10 or count a
        // second completion.
        tween.Complete();
        host.RunFor(1f, Step);

        Assert.Equal(expected, box.value);
        Assert.Equal(completions, box.completions);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData("kill", 3.4375f, 0)]
    [InlineData("kill and complete", 10f, 2)]
    [InlineData("complete", 10f, 2)]
    public void PerTargetStopsEveryTweenOfThatTargetOnly(string how, float expected, int completions)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var other = new Box();
        // The second tween starts from what the first wrote in the same frame: 2.5 + 7.5 / 8.
        Linear(box, 10f, 1f);
        Linear(box, 10f, 2f);
        Linear(other, 10f, 1f);
        host.Step(Step);

        // All three calls return how many tweens they stopped, which is 2 here, as the third
        // belongs to the other box.
        var stopped = how switch
        {
            "kill" => Tweens.Kill(box),
            "kill and complete" => Tweens.Kill(box, complete: true),
            _ => Tweens.Complete(box),
        };
        host.Step(Step);

        Assert.Equal(2, stopped);
        Assert.Equal(expected, box.value);
        Assert.Equal(completions, box.completions);
        Assert.False(Tweens.IsTweening(box));
        Assert.True(Tweens.IsTweening(other));
        // The other box had both steps: 0.5 s of 1 s towards 10.
        Assert.Equal(5f, other.value, 5);
        Assert.Equal(1, Tweens.Count);
    }

    [Fact]
    public void CompletingAnEvenYoyoReturnsToTheStartAndCompletingInTheDelayReadsTheStartFirst()
    {
        using var host = new HeadlessHost();
        var flash = new Box { value = 3f };
        var waiting = new Box { value = 3f };
        var yoyo = Linear(flash, 8f, 0.5f).SetLoops(2, LoopType.Yoyo);
        // Still in its delay when completed, this tween hasn't read its start yet. Completing must
        // read it first, since two Yoyo loops end on the start, 3, and not on the 8 they were
        // aimed at.
        var delayed = Linear(waiting, 8f, 0.5f).SetLoops(2, LoopType.Yoyo).SetDelay(5f);
        host.Step(Step);
        Assert.Equal(5.5f, flash.value, 5);

        yoyo.Complete();
        delayed.Complete();

        Assert.Equal(3f, flash.value);
        Assert.Equal(3f, waiting.value);
        Assert.Equal(1, flash.completions);
        Assert.Equal(1, waiting.completions);
    }

    [Fact]
    public void ADelayedTweenReadsItsStartWhenTheDelayEnds()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = Linear(box, 10f, 1f).SetDelay(0.5f);

        host.Step(Step);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        box.value = 5f;
        // The delay is used up exactly in this frame, so no playing time is left over and the
        // value stays at the 5 set from outside.
        host.Step(Step);
        Assert.Equal(5f, box.value);
        host.Step(Step);
        Assert.True(tween.IsPlaying);
        // One step into the move from 5 to 10: 5 + 5 * 0.25.
        Assert.Equal(6.25f, box.value, 5);
        host.RunFor(0.75f, Step);
        Assert.Equal(10f, box.value);
        Assert.Equal(1, box.completions);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void OnlyUnscaledTweensMoveWhileGameTimeIsStopped(bool unscaled, float expected)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = Linear(box, 1f, 1f).SetDelay(0.5f);
        if (unscaled) tween.SetUnscaled();
        Time.timeScale = 0f;

        // Just long enough for the delay and the move together, so the unscaled tween finishes
        // only if its delay also ignores the stopped clock.
        host.RunFor(1.5f, Step);

        Assert.Equal(expected, box.value);
        Assert.Equal(unscaled, !tween.IsActive);
    }

    [Fact]
    public void ACompletionMayChainTheNextTweenAndCompletingATargetLeavesTheNextLinkRunning()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var log = new List<string>();
        Linear(box, 0.8f, 0.25f).OnComplete(() =>
        {
            log.Add($"first {Time.frameCount}");
            Linear(box, 1.1f, 0.25f).OnComplete(() => log.Add($"second {Time.frameCount}"));
        });

        host.Step(Step);
        Assert.Equal(["first 1"], log);
        Assert.Equal(0.8f, box.value);
        Assert.True(Tweens.IsTweening(box));

        // No frame passes in between, which is why the second entry also carries frame 1.
        Assert.Equal(1, Tweens.Complete(box));
        Assert.Equal(["first 1", "second 1"], log);
        Assert.Equal(1.1f, box.value);

        var chained = new Box();
        Linear(chained, 1f, 0.25f).OnComplete(() => Linear(chained, 2f, 0.25f));
        host.Step(Step);
        Assert.Equal(1, Tweens.Complete(chained));
        Assert.Equal(2f, chained.value);
        Assert.Equal(0, Tweens.Count);

        Linear(chained, 0f, 0.25f).OnComplete(() => Linear(chained, 5f, 0.25f));
        // Completing covers the tweens running at the time of the call. The link added by the
        // callback is left to play, so the value rests at 0 until the next step brings it to 5.
        Tweens.Complete(chained);
        Assert.Equal(0f, chained.value);
        Assert.True(Tweens.IsTweening(chained));
        host.Step(Step);
        Assert.Equal(5f, chained.value);
    }

    [Fact]
    public void ATweenMadeDuringAFrameFirstMovesInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        // With a duration of 0 the tween completes the first time it is advanced, so the
        // completion count tells in which frame that happened.
        host.Engine.CreateObject("Maker").AddComponent<TweenMaker>().make = () => Linear(box, 1f, 0f);

        host.Step(Step);
        Assert.Equal(0, box.completions);
        host.Step(Step);
        Assert.Equal(1, box.completions);
        Assert.Equal(1f, box.value);
    }

    private sealed class TweenMaker : Behaviour
    {
        [NonSerialized] public Action? make;

        protected internal override void Update()
        {
            make?.Invoke();
            // Cleared after the first call, so later updates make no further tweens.
            make = null;
        }
    }

    [Fact]
    public void AFailingCompletionOrSetterIsLoggedAndTheOtherTweensGoOn()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        Linear(new Box(), 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Its setter throws at the first write. The tween would last 1 s, so a count of 0 after
        // 0.5 s shows that it was dropped, while the next one on the same target finished.
        Tween.To(() => 0f, _ => throw new ArgumentException("bad setter"), 1f, 1f, box);
        Linear(box, 1f, 0.5f);

        host.RunFor(0.5f, Step);

        Assert.Equal(1, box.completions);
        Assert.Equal(1f, box.value);
        Assert.Equal(0, Tweens.Count);
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.Contains("boom"));
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.Contains("bad setter"));
    }

    [Fact]
    public void BadSettingsAreLoggedAndPlayGoesOn()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        // Three bad values give three warnings and a usable tween: the negative duration finishes
        // in one step, zero loops still play once, and the NaN delay doesn't hold it back.
        Linear(box, 2f, -1f).SetLoops(0).SetDelay(float.NaN);

        host.Step(Step);

        Assert.Equal(2f, box.value);
        Assert.Equal(1, box.completions);
        Assert.Equal(3, host.LogEntries.Count(e => e.level == LogLevel.Warning));
    }
}

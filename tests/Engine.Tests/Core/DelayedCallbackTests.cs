/*
 * Pins down when an action handed to Behaviour.Invoke runs, and when it must not. A test creates a
 * HeadlessHost, starts waits on an Owner and moves time on with Step or RunFor, since nothing runs
 * by itself between those calls. The cases cover zero and negative delays, waits started from
 * inside a callback, scaled and unscaled clocks, and waits ended by destroying, deactivating or
 * cancelling. Two tests also check that the engine's callback list is empty afterwards, so ended
 * waits leave nothing behind.
 */
namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class DelayedCallbackTests
{
    /// <summary>
    /// Empty because waits only need a living behaviour to belong to.
    /// </summary>
    private sealed class Owner : Behaviour;

    [Fact]
    public void ZeroDelayNeverRunsInsideTheCallButAtTheNextFrame()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("Owner").AddComponent<Owner>();
        var runs = 0;

        owner.Invoke(0f, () => runs++);
        // A negative delay counts as zero and does not run at once.
        owner.Invoke(-1f, () => runs++);
        Assert.Equal(0, runs);

        host.Step();
        Assert.Equal(2, runs);
        host.Step();
        // The second frame shows that a wait runs once and does not repeat.
        Assert.Equal(2, runs);
    }

    [Fact]
    public void AWaitStartedDuringAFrameRunsInALaterFrame()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("Owner").AddComponent<Owner>();
        var frames = new List<int>();
        owner.Invoke(0f, () =>
        {
            frames.Add(Time.frameCount);
            // Started while callbacks are being run, with no delay left to wait. If it could run
            // in the same pass, a callback that starts itself again would hold the frame forever.
            owner.Invoke(0f, () => frames.Add(Time.frameCount));
        });

        host.RunFor(3 * HeadlessHost.DefaultStep);

        Assert.Equal([1, 2], frames);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OnlyAnUnscaledWaitRunsWhileTheGameClockIsStopped(bool unscaled, bool expectedToRun)
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("Owner").AddComponent<Owner>();
        var ran = false;
        // With the scale at 0 the scaled clock never reaches 0.5, while the unscaled one passes it
        // within the 1 second run below.
        Time.timeScale = 0f;

        owner.Invoke(0.5f, () => ran = true, unscaled);
        host.RunFor(1f);

        Assert.Equal(expectedToRun, ran);
    }

    [Fact]
    public void AWaitRunsAtItsTimeOnTheScaledClock()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("Owner").AddComponent<Owner>();
        float? ranAt = null;
        Time.timeScale = 2f;

        owner.Invoke(1f, () => ranAt = Time.time);
        // At double speed 0.45 s gives 0.9 on the game clock, still short of 1; the further 0.1 s
        // brings it to 1.1.
        host.RunFor(0.45f);
        Assert.Null(ranAt);
        host.RunFor(0.1f);

        Assert.NotNull(ranAt);
        // A wait runs in the first frame at or past its time, so it may be late but not early. One
        // frame moves the game clock by 2 * DefaultStep, and the range allows two such frames.
        Assert.InRange(ranAt!.Value, 1f, 1f + 2 * 2 * HeadlessHost.DefaultStep);
    }

    [Fact]
    public void DestroyedOrDeactivatedOwnersNeverRunTheirWaits()
    {
        using var host = new HeadlessHost();
        var destroyed = host.Engine.CreateObject("Destroyed").AddComponent<Owner>();
        var deactivated = host.Engine.CreateObject("Deactivated").AddComponent<Owner>();
        var cancelled = host.Engine.CreateObject("Cancelled").AddComponent<Owner>();
        var runs = new List<string>();
        destroyed.Invoke(0.1f, () => runs.Add("destroyed"));
        deactivated.Invoke(0.1f, () => runs.Add("deactivated"));
        cancelled.Invoke(0.1f, () => runs.Add("cancelled"));

        Component.Destroy(destroyed.sceneObject);
        deactivated.sceneObject.SetActive(false);
        cancelled.CancelInvokes();
        host.RunFor(0.5f);
        // Switching the object on again must not revive the wait: deactivation drops it and does
        // not merely hold it back.
        deactivated.sceneObject.SetActive(true);
        host.RunFor(0.5f);

        Assert.Empty(runs);
        Assert.False(destroyed.IsAlive());
        Assert.Equal(0, host.Engine.Callbacks.Count);
    }

    [Fact]
    public void CancellingEndsTheWaitsStillPendingWhateverRanOrWasCancelledBefore()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("Owner").AddComponent<Owner>();
        var runs = new List<string>();
        owner.Invoke(0.05f, () => runs.Add("early"));
        owner.Invoke(1f, () => runs.Add("late"));
        host.RunFor(0.2f);
        owner.CancelInvokes();
        // The repeat has nothing left to cancel and must not harm the waits started after it.
        owner.CancelInvokes();
        owner.Invoke(0.05f, () => runs.Add("again"));
        owner.Invoke(1f, () => runs.Add("again, cancelled"));
        host.RunFor(0.2f);
        owner.CancelInvokes();
        // Runs past the 1 second of both late waits, so one that survived its cancel would show in
        // the list.
        host.RunFor(1.5f);

        Assert.Equal(["early", "again"], runs);
        Assert.Equal(0, host.Engine.Callbacks.Count);
    }
}

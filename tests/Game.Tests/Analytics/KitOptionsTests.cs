/*
 * Runs the game twice in one process, first with a backend and analytics debugging and then with
 * neither, to show that the static switches set from the host's options do not leak into the next
 * run.
 */
namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class KitOptionsTests
{
    private static bool LoggedASession(KitRun run) =>
        run.host.LogEntries.Any(static e => e.message.StartsWith("DebugSession ", StringComparison.Ordinal));

    [Fact]
    public void WhatTheHostGivesTheKitBeforeTheEngineStartsHoldsForThatRunAndEndsWithIt()
    {
        // The first run must be disposed before the second is built, since both go through the
        // same static state.
        using (var data = new TempFolder())
        using (var run = new KitRun(data, backend: "http://127.0.0.1:9/v", analyticsDebug: true))
        {
            run.host.Step();
            Assert.True(RequestManager.DEV_MODE);
            Assert.Equal("http://127.0.0.1:9/v6/analytics/session", RequestManager.GetUrlEmptyStatic("analytics/session", prod: false));
            Assert.True(AnalyticsManager.SHOW_DEBUG);
            Assert.True(LoggedASession(run));
        }

        using (var data = new TempFolder())
        using (var run = new KitRun(data))
        {
            run.host.Step();
            Assert.False(RequestManager.DEV_MODE);
            Assert.False(AnalyticsManager.SHOW_DEBUG);
            Assert.False(LoggedASession(run));
        }
    }
}

/*
 * Checks the session record that the analytics manager builds from level starts, finishes and
 * custom events. Each test loads a fresh scene, reports events in order and reads the result
 * through GetSession. Games are listed in starting order with a status and a playtime in
 * milliseconds, and the nb_ counters tell how many games stand at each status.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class AnalyticsManagerTests
{
    [Fact]
    public void ALostLevelThenANewStartAreBothRecordedInTheSession()
    {
        using var host = new HeadlessHost();
        var analytics = KitScene.Load(host).analytics;

        analytics.OnGameStarted(3);
        host.RunFor(2f);
        analytics.OnGameFinished(false, 0);
        analytics.OnGameStarted(4);

        var session = analytics.GetSession();
        Assert.Equal([(3, "LOSE"), (4, "START")], session.games.Select(static g => (g.level, g.status)));
        // Two seconds of play give about 2000 ms; the margin allows for whole frames.
        Assert.InRange(session.games[0].playtime, 1900, 2100);
        // Two games were started, but the lost one has moved from START to LOSE, so one start
        // remains.
        Assert.Equal(1, session.nb_start);
        Assert.Equal(1, session.nb_lose);
        Assert.Equal(0, session.nb_win);
    }

    [Fact]
    public void StartingTwiceWithoutAFinishKeepsBothStartedAndTimesTheFirst()
    {
        using var host = new HeadlessHost();
        var analytics = KitScene.Load(host).analytics;

        analytics.OnGameStarted(5);
        host.RunFor(1f);
        analytics.OnGameStarted(5);

        var session = analytics.GetSession();
        Assert.Equal(["START", "START"], session.games.Select(static g => g.status));
        Assert.Equal(2, session.nb_start);
        // The second start stops the first game's clock at about 1000 ms but leaves its status at
        // START. The new game has had no frame yet, so its playtime is 0.
        Assert.InRange(session.games[0].playtime, 900, 1100);
        Assert.Equal(0, session.games[1].playtime);
    }

    [Fact]
    public void AFinishWithoutALevelInProgressChangesNothing()
    {
        using var host = new HeadlessHost();
        var analytics = KitScene.Load(host).analytics;

        analytics.OnGameStarted(2);
        analytics.OnGameFinished(true, 0);
        // The win has already closed the level, so this loss has no game to apply to and must not
        // overwrite the WIN.
        analytics.OnGameFinished(false, 0);

        var session = analytics.GetSession();
        Assert.Equal((1, 0, 0), (session.nb_win, session.nb_lose, session.nb_start));
        Assert.Equal("WIN", session.games[0].status);
    }

    [Fact]
    public void CustomEventsOutsideZeroToFifteenAreIgnoredAndOthersAddUp()
    {
        using var host = new HeadlessHost();
        var analytics = KitScene.Load(host).analytics;

        // 16 and -1 lie just outside the range, 15 and 0 on its edges. The two calls for 15 add up
        // to 2 + 2 = 4, and the ignored numbers leave no key.
        analytics.AddCustomEvent(16, 1);
        analytics.AddCustomEvent(-1, 1);
        analytics.AddCustomEvent(15, 2);
        analytics.AddCustomEvent(15, 2);
        analytics.AddCustomEvent(0, 1);

        Assert.Equal(new Dictionary<string, int> { ["custom_event_15"] = 4, ["custom_event_0"] = 1 }, analytics.GetSession().events);
    }

    /// <summary>
    /// Adjust is named when both services are on, and an empty name means neither is.
    /// </summary>
    [Theory]
    [InlineData(true, true, "ADJUST")]
    [InlineData(false, true, "TENJIN")]
    [InlineData(false, false, "")]
    public void ANewSessionHasAFreshKeyAndNamesTheAttributionService(bool adjust, bool tenjin, string expected)
    {
        using var host = new HeadlessHost();
        var analytics = KitScene.Load(host, KitScene.Config(c =>
        {
            c.MmpAdjust = adjust;
            c.MmpTenjin = tenjin;
        })).analytics;

        var session = analytics.GetSession();

        // Repeated calls return the same session object, so its key stays the same between reads.
        Assert.Same(session, analytics.GetSession());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", session.key);
        Assert.Equal(expected, session.mmp);
        Assert.Equal("APPLOVIN", session.mediation);
    }
}

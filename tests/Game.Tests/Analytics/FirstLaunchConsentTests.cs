/*
 * Checks when a session's analytics may be posted and how the outcome is recorded. A headless run
 * of the game talks to a LoopbackBackend, and EndSession takes the game to the background and
 * back, which closes one session and opens the next, so the tests can count the posts the backend
 * received. The first two tests start without a stored consent answer; the later two use a player
 * who has answered, and look at replies that acknowledge nothing and at the file that keeps
 * sessions when no backend is given.
 */
using System.Text.Json;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// A first launch where the ad network says the consent dialog applies: the dialog comes up before play, and
/// until the player answers nothing personal is posted and ads are not personalised.
/// </summary>
[Collection("Engine")]
public sealed class FirstLaunchConsentTests
{
    private const string AcceptAll = "FDManager/GdprManager/GdprCanvas/Step1/Accept";

    /// <summary>
    /// Counts from the backend's record of what arrived, not from the game's own figures. The path
    /// has its query removed, so the match on its end holds with or without one.
    /// </summary>
    private static int SessionPosts(LoopbackBackend backend) =>
        backend.received.Count(static r => r.method == "POST" && r.path.EndsWith("/analytics/session", StringComparison.Ordinal));

    private static LocalAdNetwork Network() => KitRun.hub.adsManager!.GetComponentInChildren<LocalAdNetwork>(includeInactive: true)!;

    // Goes to the background and back, giving a post time to arrive.
    private static void EndSession(KitRun run, LoopbackBackend backend, int expectedPosts)
    {
        // Pausing is what ends the session. The count waited for is a total since the backend
        // started, not a number per call, and the callers assert it themselves because the result
        // of the wait is dropped.
        run.host.Engine.SetPaused(true);
        run.StepUntil(() => SessionPosts(backend) >= expectedPosts, maxRealSeconds: expectedPosts == 0 ? 0.3f : 5f);
        run.host.Engine.SetPaused(false);
    }

    [Fact]
    public void WhereTheDialogAppliesItOpensBeforePlayAndNothingIsPostedUntilThePlayerAnswers()
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl, consentAnswered: false);
        run.host.Step();

        // Before the ad network has said whether the dialog applies, the session stays home.
        EndSession(run, backend, expectedPosts: 0);
        Assert.True(run.StepUntil(() => KitRun.hub.gdprManager!.ShownAcceptAll() is not null));
        Assert.Equal(Game.States.Home, GameRun.game.state);
        // The value is nullable and stays null until something is decided. Assert.False fails on
        // null, so this proves a refusal has been set while the dialog is open.
        Assert.False(Network().hasUserConsent);
        EndSession(run, backend, expectedPosts: 0);
        Assert.Equal(0, SessionPosts(backend));
        Assert.Contains(run.host.LogEntries, static e => e.message.Contains("the player has not answered the consent dialog yet"));

        Assert.True(run.host.PressButton(AcceptAll));
        Assert.True(Network().hasUserConsent);
        Assert.Null(KitRun.hub.gdprManager!.ShownAcceptAll());
        // Exactly one post after the answer also shows that the sessions closed earlier are not
        // sent along with this one.
        EndSession(run, backend, expectedPosts: 1);
        Assert.Equal(1, SessionPosts(backend));
    }

    [Fact]
    public void WhereTheDialogDoesNotApplyNoDialogOpensAndSessionsArePosted()
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl, consentAnswered: false);
        // Set before the first frame is stepped, so the network starts with this verdict. Consent
        // then becomes true without a button being pressed.
        Network().settings!.consentDialogState = ConsentDialogState.DoesNotApply;
        run.host.Step();
        Assert.True(run.StepUntil(() => Network().hasUserConsent is not null));

        Assert.Null(KitRun.hub.gdprManager!.ShownAcceptAll());
        Assert.True(Network().hasUserConsent);
        EndSession(run, backend, expectedPosts: 1);
        Assert.Equal(1, SessionPosts(backend));
    }

    [Theory]
    [InlineData("<html>stored</html>")]
    [InlineData("""{"ok":false}""")]
    [InlineData("[]")]
    [InlineData("")]
    public void AnAnswerThatIsNotTheBackendsAcknowledgementIsNotCountedAsPosted(string answer)
    {
        // The status stays 200, so the body alone decides whether the post counts as acknowledged.
        using var backend = new LoopbackBackend { body = _ => answer };
        using var data = new TempFolder();
        var run = new KitRun(data, backend.baseUrl);
        run.host.Step();

        run.host.Engine.Quit();

        Assert.Equal(1, SessionPosts(backend));
        // The request did arrive, yet the count is 0. It is not null, which is the result when
        // there is no backend at all.
        Assert.Equal(0, KitRun.analytics.sessionPosts.CountAcknowledged());
        run.Dispose();
    }

    [Fact]
    public void WithoutABackendAddressEverySessionIsKeptAsItWouldHaveBeenPosted()
    {
        using var data = new TempFolder();
        var run = new KitRun(data);
        run.host.Step();
        // The key has to be read before the pause, because the return from the background opens a
        // session with another key.
        var first = KitRun.analytics.GetSession().key;
        run.host.Engine.SetPaused(true);
        run.host.Engine.SetPaused(false);
        run.host.Step();
        var second = KitRun.analytics.GetSession().key;
        run.host.Engine.Quit();
        var log = run.host.LogEntries.ToArray();
        run.Dispose();

        // One JSON document per line, in the order the sessions ended: the pause wrote the first
        // and the quit the second.
        var lines = File.ReadAllLines(Path.Combine(data.Path, AnalyticsManager.KEPT_SESSIONS_FILE));
        Assert.Equal([first, second], lines.Select(static l => JsonDocument.Parse(l).RootElement.GetProperty("session").GetProperty("key").GetString()));
        Assert.All(lines, static l => Assert.StartsWith("""{"device_key":""", l));
        Assert.Single(log, static e => e.message.Contains("sessions are kept in"));
        Assert.DoesNotContain(log, static e => e.message.Contains("[ERROR]") || e.message.Contains("cannot add"));
    }
}

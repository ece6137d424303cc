/*
 * Drives GameSession.FastForward on a headless host, with a callback in place of the window's
 * event handling. Start brings a bot session to its first step, and the tests then run ahead and
 * read the clock. The callback's answer decides whether to go on: false means the window was
 * closed. The game is reached through the static Game.GAME, so these tests must not overlap with
 * others that use the engine.
 */
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>The window's fast-forward: the bot plays on at fixed steps, the window is let answer its events, and it ends early when the run does.</summary>
[Collection("Engine")]
public sealed class FastForwardTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("fendrel-fast-forward-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Begins the session and takes one ordinary step, so that fast-forward starts from a running
    /// game. The caller must dispose the host.
    /// </summary>
    private (GameSession session, HeadlessHost host) Start(HostOptions options)
    {
        var session = new GameSession(options with { Autoplay = true, Seed = 8, DataDirectory = _dataDir });
        var host = new HeadlessHost(session.EngineOptions with { LogToStderr = false });
        // Fixes the network state the game sees, whatever the test machine has.
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        session.Begin(host.Engine);
        session.BeforeStep(host.Engine);
        host.Step();
        return (session, host);
    }

    [Fact]
    public void TheBotPlaysAheadToTheTimeAskedLettingTheWindowAnswerEveryTenSeconds()
    {
        var (session, host) = Start(new HostOptions { FastForward = 120 });
        using (host)
        {
            var idles = 0;
            // The callback counts its calls and, as the count is then at least 1, always answers
            // true.
            Assert.True(session.FastForward(host.Engine, 1f / 60f, () => ++idles > 0));

            Assert.Equal(120f, host.Engine.Clock.time, 0.02f);
            Assert.Equal(Game.States.Playing, Game.GAME!.state);
            // 120 s with a call every 10 s makes 12; 11 is accepted as well, for a last call that
            // would fall right at the end.
            Assert.InRange(idles, 11, 12);
            Assert.Contains(host.LogEntries, static e => e.message.StartsWith("[Host] fast-forwarded to 120 s of game time", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AClosedWindowOrTheOpenChestEndsTheFastForward()
    {
        var (closing, host) = Start(new HostOptions { FastForward = 600 });
        using (host)
        {
            Assert.False(closing.FastForward(host.Engine, 1f / 60f, static () => false));
            // The first call comes at about 10 s and answers false, so the run stops there and not
            // at 600 s.
            Assert.Equal(10f, host.Engine.Clock.time, 0.1f);
        }

        var (chest, again) = Start(new HostOptions { FastForward = 3600, UntilChest = true });
        using (again)
        {
            // Ending early at the open chest still returns true; only the closed window gives
            // false.
            Assert.True(chest.FastForward(again.Engine, 1f / 60f, static () => true));
            Assert.True(chest.IsDone(again.Engine));
            Assert.True(Game.GAME!.menuGame.goldChestUI.isPanelOpen);
            // Far below the 3600 s asked for, which shows that the chest ended the run and not the
            // time limit.
            Assert.InRange(again.Engine.Clock.time, 10f, 600f);
        }
    }
}

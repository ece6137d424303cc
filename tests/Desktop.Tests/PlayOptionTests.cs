/*
 * Steps a headless session by hand, with the play option on and off, and checks where the game
 * ends up. The session gets its turn before each host step until it reports itself done.
 */
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

[Collection("Engine")]
public sealed class PlayOptionTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("fendrel-play-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Theory]
    [InlineData(true, Game.States.Playing)]
    [InlineData(false, Game.States.Home)]
    public void PlayTapsThePlayButtonOnceTheHomeScreenShows(bool play, Game.States expected)
    {
        var session = new GameSession(new HostOptions { Headless = true, Play = play, Frames = 120, DataDirectory = _dataDir });
        using var host = new HeadlessHost(session.EngineOptions with { LogToStderr = false });
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        session.Begin(host.Engine);

        while (!session.IsDone(host.Engine))
        {
            session.BeforeStep(host.Engine);
            host.Step();
        }

        Assert.Equal(expected, Game.GAME!.state);
        // The state alone would not reveal a second tap; the count pins exactly one with the
        // option and none without it.
        Assert.Equal(play ? 1 : 0, Game.GAME.menuHome.bPlay.clickCount);
        Assert.DoesNotContain(host.LogEntries, static e => e.level == LogLevel.Error);
    }
}

/*
 * Lets the bot play a headless session and checks both ways the run can end: with the gold chest's
 * panel open, or at the time limit with a warning. The loop steps the host until the session says
 * it is done. Level, clock and panel state are then read before End is called, and the log is
 * checked after it.
 */
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>A run asked to end at the chest ends on the first frame its panel stands open, and says which way it ended.</summary>
[Collection("Engine")]
public sealed class UntilChestTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("fendrel-until-chest-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Theory]
    [InlineData(600.0, true)]
    [InlineData(20.0, false)]
    public void TheBotsRunEndsWithTheChestOpenOrAtItsLimitWithAWarning(double seconds, bool opens)
    {
        var session = new GameSession(new HostOptions { Headless = true, Autoplay = true, UntilChest = true, Seconds = seconds, Seed = 8, DataDirectory = _dataDir });
        using var host = new HeadlessHost(session.EngineOptions with { LogToStderr = false });
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        session.Begin(host.Engine);
        var chest = Game.GAME!.menuGame.goldChestUI;
        var openBefore = 0;

        while (!session.IsDone(host.Engine))
        {
            // Counts turns that find the panel open while the session still wants to go on. It
            // must stay zero, which proves the run stops at the first check after the opening.
            if (chest.isPanelOpen) openBefore++;
            session.BeforeStep(host.Engine);
            host.Step();
        }
        var level = Game.DATAMANAGER!.GetLevel();
        var time = host.Engine.Clock.time;
        var openAtTheEnd = chest.isPanelOpen;
        session.End(host.Engine);

        Assert.Equal(0, openBefore);
        Assert.Equal(opens, openAtTheEnd);
        // With a limit of 600 the run must stop before 599; with 20 it must get to 19 or later, so
        // it was not cut short.
        Assert.Equal(opens, time < seconds - 1);
        if (opens)
        {
            Assert.True(level >= 2, $"the chest opened at level {level}");
            Assert.Contains(host.LogEntries, e => e.message == $"[Host] the gold chest is open at level {level}");
        }
        else
        {
            Assert.Contains(host.LogEntries, static e => e.level == LogLevel.Warning && e.message == "[Host] the run ended before the gold chest opened");
        }
        Assert.DoesNotContain(host.LogEntries, static e => e.level == LogLevel.Error);
    }
}

using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class GameFlowTests
{
    [Fact]
    public void FirstRunGivesFiftyGoldAndOpensHome()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();

        Assert.Equal(Game.States.Home, GameRun.game.state);
        Assert.Equal(50, GameRun.gold);
        Assert.Empty(run.errors.Select(e => e.message));
    }
}

/*
 * Checks the unit counters on the battle screen: their text, their colour, when they hide and that
 * they let taps through. The counters refresh as frames run, so each change to a cap is followed
 * by a Step before the label is read.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class UnitCounterTests
{
    private static RichText Label(HeadlessHost host, string kind) =>
        host.Require($"UI/InGame/UnitCounters/{kind}Counter/Count").GetComponent<RichText>()!;

    [Fact]
    public void CountersShowAliveAgainstCapInWhiteOrBlueWhenFullAndHideWhileTheCapIsZero()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        run.host.Step();
        var mage = run.host.Require("UI/InGame/UnitCounters/MageCounter");
        // A fresh game has a mage cap of 0.
        Assert.False(mage.activeSelf);

        Assert.Equal("1/1", Label(run.host, "Warrior").text);
        Assert.Equal(new Color(0f, 0.62f, 0.82f, 1f), Label(run.host, "Warrior").color);

        Game.DATAMANAGER!.AddMaxAmount(UnitBase.UnitType.Mage, 1);
        // Raising the cap is paired with this call to bring the counter up, whereas hiding at a
        // cap of 0 below needs only a frame.
        GameRun.game.menuGame.ShowUnitCounter(UnitBase.UnitType.Mage);
        run.host.Step();
        Assert.Equal("0/1", Label(run.host, "Mage").text);
        Assert.Equal(Color.white, Label(run.host, "Mage").color);

        // Merged away: the counter goes until the kind is bought again.
        Game.DATAMANAGER.AddMaxAmount(UnitBase.UnitType.Mage, -1);
        run.host.Step();
        Assert.False(mage.activeSelf);
        Game.DATAMANAGER.AddMaxAmount(UnitBase.UnitType.Mage, 1);
        GameRun.game.menuGame.ShowUnitCounter(UnitBase.UnitType.Mage);
        run.host.Step();
        Assert.True(mage.activeSelf);
        Assert.Equal("0/1", Label(run.host, "Mage").text);
    }

    // The counters only read out: where they sit, and how many show, never decides which taps reach the battle.
    [Fact]
    public void ATapOnACounterIsATapOnTheField()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var events = run.host.Engine.EventSystem;
        var taps = 0;
        events.PlayAreaTapped += _ => taps++;
        // The counter's screen rectangle is read next without a frame in between, so the layout
        // has to be computed first.
        events.UpdateLayout();
        var counter = (RectTransform)run.host.Require("UI/InGame/UnitCounters/WarriorCounter").transform;

        run.host.Tap(counter.screenRect.center);

        // Exactly one: the counter neither swallows the tap nor passes it on twice.
        Assert.Equal(1, taps);
    }
}

/*
 * Checks the level-up banner on a Battlefield opened at a chosen level. Killing the boss during
 * play raises the banner; it then goes away by itself, when play is left or when the chests panel
 * opens. The tests kill the boss through GetHit and step the host so that the banner can react.
 * Hidden means two things together here: isShowing is false and the panel's scale is zero.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class LevelUpBurstTests
{
    [Fact]
    public void ABossKillPopsTheBannerCountsTheLevelUpBurstsConfettiThenPlayGoesOn()
    {
        using var field = new Battlefield(level: 9);
        var burst = field.host.Require("LevelUpBurst").GetComponent<LevelUpBurst>()!;
        var panel = burst.panel!;
        field.Play();
        field.host.Step();
        Assert.False(burst.isShowing);
        Assert.Equal(Vector3.Zero, panel.localScale);

        var boss = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0, 0, 5));
        // Damage equal to the current health kills the boss in one hit, whatever health the level
        // gives it.
        boss.GetHit(boss.currentHealthPoint, false);
        field.host.Step();

        Assert.True(burst.isShowing);
        // Over the field but under the interface.
        var canvases = field.host.Engine.EventSystem.canvases.ToList();
        var banner = burst.GetComponent<Canvas>()!;
        var ui = field.host.Require("UI").GetComponent<Canvas>()!;
        // The position in this list stands for the layering, with later canvases on top. The lower
        // bound of 0 also catches a banner missing from the list, for which IndexOf gives -1.
        Assert.InRange(canvases.IndexOf(banner), 0, canvases.IndexOf(ui) - 1);
        Assert.All(canvases.Where(static c => c.renderMode == RenderMode.WorldSpace), c => Assert.True(canvases.IndexOf(c) < canvases.IndexOf(banner)));
        // The banner opens with the level just finished and changes to the new one while it is up,
        // so 9 is read here and 10 after 1.2 seconds.
        Assert.Equal("LEVEL 9", burst.tLevel!.text);
        Assert.Equal("LEVEL UP!", field.host.Require("LevelUpBurst/Panel/Title").GetComponent<Text>()!.text);
        Assert.All(burst.bursts, b => Assert.True(b.isPlaying));
        field.host.RunFor(1.2f);
        Assert.Equal(Vector3.One, panel.localScale);
        Assert.Equal("LEVEL 10", burst.tLevel.text);

        // Comes on top of the 1.2 seconds already run, so the banner's time is over by the end of
        // it.
        field.host.RunFor(LevelUpBurst.Seconds);
        Assert.False(burst.isShowing);
        Assert.Equal(Vector3.Zero, panel.localScale);
        Assert.Equal(Game.States.Playing, GameRun.game.state);
    }

    [Fact]
    public void TheLevelChangingAwayFromPlayBringsNoBannerAndLeavingPlayHidesOne()
    {
        using var field = new Battlefield(level: 3);
        var burst = field.host.Require("LevelUpBurst").GetComponent<LevelUpBurst>()!;
        field.host.Step();

        // Changes the stored level directly while play has not started, so a banner here would
        // mean that it follows the level number alone.
        Game.DATAMANAGER!.NextLevel();
        field.host.RunFor(0.5f);
        Assert.False(burst.isShowing);

        field.Play();
        var boss = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0, 0, 5));
        boss.GetHit(boss.currentHealthPoint, false);
        // The banner is still up at 1.2 seconds when left alone, so after half a second it is the
        // back button, and not the end of its time, that hides it.
        field.host.RunFor(0.5f);
        Assert.True(burst.isShowing);

        Assert.True(field.host.PressButton("UI/InGame/BackButton"));
        field.host.Step();
        Assert.False(burst.isShowing);
        Assert.Equal(Vector3.Zero, burst.panel!.localScale);
    }

    [Fact]
    public void OpeningTheChestsPanelMakesTheBannerGiveWay()
    {
        using var field = new Battlefield(level: 5);
        var burst = field.host.Require("LevelUpBurst").GetComponent<LevelUpBurst>()!;
        field.Play();
        field.host.Step();
        var boss = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0, 0, 5));
        boss.GetHit(boss.currentHealthPoint, false);
        field.host.RunFor(0.5f);
        Assert.True(burst.isShowing);

        Assert.True(field.host.PressButton("UI/InGame/GoldChest/Chest"));
        field.host.RunFor(0.3f);
        // A scale above zero shows that the chests panel is really opening, so the banner gave way
        // to it and did not just end.
        Assert.True(GameRun.menuGame.goldChestUI.popUp!.localScale.X > 0f);
        Assert.False(burst.isShowing);
        Assert.Equal(Vector3.Zero, burst.panel!.localScale);
    }
}

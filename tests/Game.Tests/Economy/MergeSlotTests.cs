/*
 * Exercises merging three Warriors into one Paladin through the in-game merge button, on a full
 * headless game. A private helper brings the game to the point where the button is fully grown and
 * hands back the army and the slot. Each test then sets the gold, steps a frame, presses the
 * button and lets simulated time pass before reading the army, the stored caps and the slot.
 * Managers are reached through statics that belong to the current run, so the run must exist
 * before the helper is called.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;
using static Fendrel.UnitBase;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class MergeSlotTests
{
    private const string BUTTON = "UI/InGame/MergeWarriorButton";

    /// <summary>Play with a Warrior cap of three, until the merge button has grown in.</summary>
    private static (UnitSpawnManager army, SlotMergeAlly slot) PlayWithThreeWarriors(HeadlessHost host)
    {
        host.Step();
        // The stored Warrior cap starts at one, so adding 2 gives the three that a merge consumes.
        FDBehaviour.DATAMANAGER!.AddMaxAmount(UnitType.Warrior, 2);
        Assert.True(host.PressButton("UI/Home/PlayButton"));
        var army = GameRun.game.map!.unitSpawnManager;
        var slot = host.Require(BUTTON).GetComponent<SlotMergeAlly>()!;
        // The scale is compared exactly, so the wait ends only once the grow-in has finished, and
        // fails after two simulated seconds.
        Assert.True(host.RunUntil(() => slot.transform.localScale == Vector3.One, 2f));
        return (army, slot);
    }

    [Fact]
    public void ThreeWarriorsBecomeOnePaladinAtTheirCentreAndTheStoredCapsMove()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        var (army, slot) = PlayWithThreeWarriors(host);
        var warriors = army.GetUnitsOfType(UnitType.Warrior);
        Assert.Equal(3, warriors.Count);
        // Read before the merge, because a successful merge raises the slot's level and with it
        // the price compared below.
        var price = slot.price;
        CurrencyManager.Instance!.SetCurrency(CurrencyManager.CurrencyType.Gold, price);
        host.Step();
        // Taken after the last step before the press, since the soldiers may move each frame and
        // the merge point depends on where they stand now.
        var centre = (warriors[0].transform.position + warriors[1].transform.position + warriors[2].transform.position) / 3f;

        Assert.True(host.PressButton(BUTTON));
        Assert.True(host.RunUntil(() => army.GetUnitTypeAmount(UnitType.Paladin) == 1, 1f));

        Assert.Equal(0, army.GetUnitTypeAmount(UnitType.Warrior));
        var paladin = army.GetUnitsOfType(UnitType.Paladin)[0];
        // At the centre, give or take the nudge the crowd gives a newcomer among the vanishing three.
        Assert.InRange(Vector2.Distance(new(paladin.transform.position.X, paladin.transform.position.Z), new(centre.X, centre.Z)), 0f, 0.6f);
        // The merge moves the stored caps as well as the units: three Warriors minus three leaves
        // 0, and the Paladin cap goes from 0 to 1.
        Assert.Equal(0, FDBehaviour.DATAMANAGER!.GetMaxAmount(UnitType.Warrior));
        Assert.Equal(1, FDBehaviour.DATAMANAGER.GetMaxAmount(UnitType.Paladin));
        Assert.Equal(0, GameRun.gold);
        Assert.Equal(2 * price, slot.price);

        // The Warriors leave the army's count at once, but their objects and the button shrink
        // away over time, so destruction and scales are checked a second later.
        host.RunFor(1f);
        Assert.All(warriors, static w => Assert.True(w.isDestroyed));
        Assert.Equal(Vector3.One, paladin.transform.localScale);
        Assert.Equal(Vector3.Zero, slot.transform.localScale);
        Assert.True(GameRun.game.menuGame.unitCounters.Single(c => c.unitType == UnitType.Paladin).sceneObject.activeSelf);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AMergedUnitNeverAppearsLyingOnItsSide()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        var (army, slot) = PlayWithThreeWarriors(host);
        var headings = new HashSet<int>();
        for (var merge = 0; merge < 4; merge++)
        {
            CurrencyManager.Instance!.SetCurrency(CurrencyManager.CurrencyType.Gold, slot.price);
            host.Step();
            Assert.True(host.PressButton(BUTTON));
            Assert.True(host.RunUntil(() => army.GetUnitTypeAmount(UnitType.Paladin) == merge + 1, 1f));
            var paladin = army.GetUnitsOfType(UnitType.Paladin).Last();
            // Rotating the unit Y axis gives the unit's own up. A Y part above 0.999 allows a tilt
            // of roughly 2.5 degrees, while a unit on its side would give about 0.
            var up = Vector3.Transform(Vector3.UnitY, paladin.transform.rotation);
            Assert.True(up.Y > 0.999f, $"merge {merge}: the new unit's up is {up}");
            var forward = Vector3.Transform(Vector3.UnitZ, paladin.transform.rotation);
            // The yaw is kept in tenths of a radian so that tiny differences do not count as new
            // headings: facing +X gives 1.571, times ten and rounded, 16.
            headings.Add((int)MathF.Round(MathF.Atan2(forward.X, forward.Z) * 10f));
            // Each merge uses up three Warrior caps, so three are added back, and the next round
            // waits for both the soldiers and the regrown button.
            FDBehaviour.DATAMANAGER!.AddMaxAmount(UnitType.Warrior, 3);
            Assert.True(host.RunUntil(() => army.GetUnitTypeAmount(UnitType.Warrior) == 3 && slot.transform.localScale == Vector3.One, 4f));
        }
        Assert.True(headings.Count > 1, "every merged unit faced the same way");
    }

    [Fact]
    public void AMergeWithFewerThanThreeUnitsLeftGivesThePriceBackAndMergesNothing()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        var (army, slot) = PlayWithThreeWarriors(host);

        CurrencyManager.Instance!.SetCurrency(CurrencyManager.CurrencyType.Gold, slot.price);
        var warriors = army.GetUnitsOfType(UnitType.Warrior);
        // Removed after the gold is set and just before the press, so the button still fires while
        // only two Warriors are left.
        army.RemoveUnit(warriors[0], false);
        host.Step();
        Assert.True(host.PressButton(BUTTON));
        host.RunFor(1f);

        // Level and price are unchanged, so a balance equal to the price means the gold taken by
        // the press came back in full.
        Assert.Equal(slot.price, GameRun.gold);
        Assert.Equal(1, slot.currentUpgradeLevel);
        Assert.All(warriors.Skip(1), w => Assert.True(army.allies.ContainsKey(w) && !w.isDestroyed));
        Assert.Equal(0, army.GetUnitTypeAmount(UnitType.Paladin));
        Assert.Equal(3, FDBehaviour.DATAMANAGER!.GetMaxAmount(UnitType.Warrior));
        Assert.Contains(host.LogEntries, static e => e.level == LogLevel.Warning && e.message.Contains("fewer than three Warrior units"));
    }
}

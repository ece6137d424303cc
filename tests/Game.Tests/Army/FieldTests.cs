/*
 * Runs the whole game headless and checks, frame by frame, where soldiers of both armies stand.
 * WatchEveryone steps the game and passes each living unit to Misplaced, which returns a message
 * for a bad position or null for a good one. The messages gather in a list that the tests expect
 * to stay empty. One test looks at an army as it leaves its gate, the other at a crowded battle
 * before and during a boss wave. Caps and level are set before the play button is pressed, because
 * the armies come out with that press.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

/// <summary>Where soldiers stand: on the road and its verges between the two castles, never inside a castle.</summary>
[Collection("Engine")]
public sealed class FieldTests
{
    // The road is 5 wide; a verge either side. The castles' fronts stand 8.9 from the middle of the field.
    private const float FieldHalfWidth = 3.75f;
    /// <summary>
    /// Half-extents, compared with absolute values, so the field is taken as centred on the world
    /// origin.
    /// </summary>
    private const float FieldHalfLength = 8.9f;
    // A castle's walls and towers at its resting scale, about its position.
    private const float CastleHalfWidth = 3.1f;
    private const float CastleHalfDepth = 1.1f;

    /// <summary>
    /// Evaluated afresh on every use, so units spawned or killed since the last frame are accounted
    /// for. Dying units are left out: they may still be listed, but their position no longer
    /// matters.
    /// </summary>
    private static IEnumerable<UnitBase> Everyone =>
        GameRun.spawner.allies.Keys.Concat(GameRun.spawner.enemies).Where(static u => u.IsAlive() && u.state != UnitBase.States.Die);

    /// <summary>What is wrong with where <paramref name="unit"/> stands, or null.</summary>
    private static string? Misplaced(UnitBase unit)
    {
        var p = unit.transform.position;
        // Only the unit's own position is tested, not its body, and a unit exactly on the limit
        // still counts as on the field.
        if (MathF.Abs(p.X) > FieldHalfWidth || MathF.Abs(p.Z) > FieldHalfLength) return $"{unit.name} off the field at {p}";
        foreach (var castle in new CastleRespawner[] { GameRun.spawner.allyRespawner, GameRun.spawner.enemyRespawner })
        {
            var c = castle.transform.position;
            // Both distances must be short for the unit to be inside: one 3.2 to the side of the
            // castle passes whatever its Z.
            if (MathF.Abs(p.X - c.X) < CastleHalfWidth && MathF.Abs(p.Z - c.Z) < CastleHalfDepth) return $"{unit.name} inside {castle.name} at {p}";
        }
        return null;
    }

    private static void WatchEveryone(GameRun run, float seconds, List<string> wrong)
    {
        // Measured in game time, which moves only through Step, so the machine's speed does not
        // change how much is watched.
        var end = Time.time + seconds;
        while (Time.time < end)
        {
            run.host.Step();
            foreach (var unit in Everyone)
                if (Misplaced(unit) is { } problem && wrong.Count < 10) wrong.Add($"{Time.time:F1} s: {problem}");
        }
    }

    [Fact]
    public void ASavedArmyComesOutAtItsGateInAShortFileAndNobodyIsPushedIntoACastle()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var store = GameRun.data;
        // These add to the one warrior of a fresh game: 1 + 7 + 12 + 4 gives the 24 soldiers
        // expected below.
        store.AddMaxAmount(UnitBase.UnitType.Warrior, 7);
        store.AddMaxAmount(UnitBase.UnitType.Archer, 12);
        store.AddMaxAmount(UnitBase.UnitType.Paladin, 4);

        Assert.True(run.host.PressButton("UI/Home/PlayButton"));

        var castle = GameRun.spawner.allyRespawner.transform;
        // The offset is local to the castle, so TransformPoint is needed to apply the castle's
        // scale, turn and position.
        var gate = castle.TransformPoint(GameRun.spawner.allyRespawner.gateOffset);
        var army = GameRun.spawner.allies.Keys.ToList();
        Assert.Equal(24, army.Count);
        Assert.All(army, unit =>
        {
            var p = unit.transform.position;
            Assert.True(Vector3.Distance(p, gate) < 6f, $"{unit.name} came out at {p}, {Vector3.Distance(p, gate):F1} from the gate");
            Assert.True(p.Z > castle.position.Z + CastleHalfDepth, $"{unit.name} came out behind the gate at {p}");
        });
        var places = army.Select(static u => u.transform.position).ToList();
        // Starting j after i compares each pair once and never a soldier with itself, whose
        // distance of 0 would fail.
        for (var i = 0; i < places.Count; i++)
            for (var j = i + 1; j < places.Count; j++)
                Assert.True(Vector3.Distance(places[i], places[j]) > 0.9f, $"two soldiers came out on top of each other at {places[i]}");

        var wrong = new List<string>();
        WatchEveryone(run, 4f, wrong);
        Assert.Empty(wrong);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ALateGameBattleWithItsBossWaveStaysOnTheRoadBetweenTheCastles()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        // The level goes in before the gauge is reset, because the gauge's goal depends on the
        // level.
        GameRun.data.SetInt(DataManager.LEVEL, 100);
        GameRun.menuGame.sliderBoss.ResetSlider();
        run.host.Step();
        var store = GameRun.data;
        store.AddMaxAmount(UnitBase.UnitType.Warrior, 12);
        store.AddMaxAmount(UnitBase.UnitType.Archer, 20);
        store.AddMaxAmount(UnitBase.UnitType.Paladin, 10);
        store.AddMaxAmount(UnitBase.UnitType.Dragon, 10);
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        for (var i = 0; i < 30; i++) GameRun.spawner.IncreaseUnitNumber(false);
        var wrong = new List<string>();
        WatchEveryone(run, 20f, wrong);

        var gauge = GameRun.menuGame.sliderBoss;
        // Fills the gauge without killing anyone, so the field stays as crowded as it was when the
        // bosses arrive. The second that follows gives the button time to appear.
        for (var kill = 0; kill < gauge.currentNumberOfKillBeforeBoss; kill++) gauge.FillGauge();
        run.host.RunFor(1f);
        Assert.True(run.host.PressButton("UI/InGame/SpawnBossButton"));
        // An interstitial may come first; it closes by itself without a window.
        Assert.True(run.host.RunUntil(static () => GameRun.spawner.enemies.Count(static e => e is EnemyUnit { isBoss: true }) == 21, 20f));
        // Adds to the same list as the first watch, so the limit of ten messages covers both
        // phases.
        WatchEveryone(run, 40f, wrong);

        Assert.Empty(wrong);
        Assert.Empty(run.errors);
    }
}

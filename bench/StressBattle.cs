using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Bench;

/// <summary>
/// The shipped game scene in play on the bench's stress map, with N allied warriors against N enemy warriors
/// drawn up in ranks across the middle of the field. The units get health enough never to die while measured,
/// so every frame is an ordinary fighting frame (blows, hits, flashes, gold labels) with no spawn or death.
/// </summary>
internal static class StressBattle
{
    private const int Toughness = 1_000_000;
    private const float Spacing = 1.3f, FrontGap = 3f, Margin = 4f;

    /// <param name="inView">Draws the armies up where the play camera sees them (the drawing bench) rather than in the same shape at every size.</param>
    public static UnitSpawnManager Start(Engine.Engine engine, BenchContent content, int perSide, float step, bool inView)
    {
        engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        engine.LoadScene(scene.name, scene.roots);
        engine.Step(step);

        var game = Game.GAME!;
        Game.RESOURCESMANAGER!.mapLast = Resources.Load<Map>("Bench/Maps/Stress") ?? throw new InvalidOperationException("the stress map did not load");
        game.Reset();
        engine.Step(step);
        var spawner = game.map!.unitSpawnManager;
        foreach (var type in Enum.GetValues<UnitBase.UnitType>()) spawner.maxUnitTypeAmount[type] = 0;
        spawner.maxUnitTypeAmount[UnitBase.UnitType.Warrior] = perSide;
        spawner.maxEnemyNumber = perSide;
        game.state = Game.States.Playing;
        engine.Step(step);
        if (spawner.allies.Count != perSide || spawner.enemies.Count != perSide)
            throw new InvalidOperationException($"the stress map holds {spawner.allies.Count} allies and {spawner.enemies.Count} enemies, not {perSide} of each");
        DrawUp(spawner, perSide, inView);
        return spawner;
    }

    /// <summary>Throws when a unit has died or joined since the battle started.</summary>
    public static void CheckNoneDied(UnitSpawnManager spawner, int perSide)
    {
        if (spawner.allies.Count != perSide || spawner.enemies.Count != perSide)
            throw new InvalidOperationException("a unit died or joined while measured");
    }

    /// <summary>How many units of both armies are in a blow cycle.</summary>
    public static int Striking(UnitSpawnManager spawner)
    {
        var striking = 0;
        foreach (var unit in spawner.allies.Keys)
            if (unit.state == UnitBase.States.Attack) striking++;
        foreach (var unit in spawner.enemies)
            if (unit.state == UnitBase.States.Attack) striking++;
        return striking;
    }

    public static string Engaged(UnitSpawnManager spawner)
    {
        int attacking = 0, walking = 0;
        foreach (var unit in spawner.allies.Keys) Count(unit);
        foreach (var unit in spawner.enemies) Count(unit);
        return $"{attacking} units striking, {walking} walking";

        void Count(UnitBase unit)
        {
            if (unit.state == UnitBase.States.Attack) attacking++;
            else if (unit.state == UnitBase.States.Walk) walking++;
        }
    }

    // In view: ranks of at most 18 on the map's own field, as the drawing bench's camera frames them.
    // Otherwise every army in the same shape and density, about a third as deep as it is wide, on a field
    // widened to hold it (48 a rank and 21 ranks at 1,000 a side), so the battle bench compares like battles.
    private static void DrawUp(UnitSpawnManager spawner, int perSide, bool inView)
    {
        var perRank = (int)MathF.Ceiling(MathF.Sqrt(perSide) * 1.5f);
        if (inView) perRank = Math.Min(perRank, 18);
        else
        {
            var ranks = (perSide + perRank - 1) / perRank;
            var field = spawner.transform.parent!.sceneObject.GetComponentInChildren<NavSurface>()!;
            field.size = Vector2.Max(field.size, new Vector2(perRank * Spacing + 2 * Margin, 2 * (FrontGap + ranks * Spacing + Margin)));
        }
        void Place(UnitBase unit, int i, float side)
        {
            var at = new Vector3((i % perRank - (perRank - 1) / 2f) * Spacing, 0f, side * (FrontGap + i / perRank * Spacing));
            unit.GetComponent<NavAgent>()!.Warp(at);
            unit.maxHealthPoint = Toughness;
            unit.Heal();
        }
        var a = 0;
        foreach (var unit in spawner.allies.Keys) Place(unit, a++, -1f);
        for (var e = 0; e < spawner.enemies.Count; e++) Place(spawner.enemies[e], e, 1f);
    }
}

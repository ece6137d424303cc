using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

/// <summary>
/// The shipped game on its first map with both armies emptied and the refill held at zero, so a test places
/// exactly the units it needs (from the shipped templates) and registers them as the castles would.
/// </summary>
public sealed class Battlefield : IDisposable
{
    private readonly TempFolder _data = new();

    public Battlefield(int seed = 7, int level = 1)
    {
        run = new GameRun(_data, seed);
        if (level != 1)
        {
            Game.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
            gauge.ResetSlider();
        }
        run.host.Step();
        spawner.maxEnemyNumber = 0;
        foreach (var type in Enum.GetValues<UnitBase.UnitType>()) spawner.maxUnitTypeAmount[type] = 0;
    }

    public readonly GameRun run;
    public HeadlessHost host => run.host;
    public static Map map => GameRun.game.map!;
    public static UnitSpawnManager spawner => map.unitSpawnManager;
    public static SliderBoss gauge => GameRun.game.menuGame.sliderBoss;
    public static float now => Time.time;

    public static T Template<T>(string name) where T : UnitBase =>
        Resources.Load<T>("Units/" + name) ?? throw new InvalidOperationException($"no template Units/{name}");

    public static T Ally<T>(string template, Vector3 at) where T : UnitBase
    {
        var unit = Place(Template<T>(template), at, spawner.allyRespawner.transform.parent!);
        spawner.allies[unit] = unit.unitType;
        return unit;
    }

    public static T Enemy<T>(string template, Vector3 at) where T : EnemyUnit
    {
        var unit = Place(Template<T>(template), at, spawner.enemyRespawner.transform.parent!);
        spawner.enemies.Add(unit);
        return unit;
    }

    /// <summary>An enemy soldier that takes many blows before it falls.</summary>
    public static EnemyWarriorUnit Dummy(Vector3 at, int health = 1000)
    {
        var unit = Enemy<EnemyWarriorUnit>("EnemyWarrior", at);
        unit.maxHealthPoint = health;
        unit.Heal();
        return unit;
    }

    private static T Place<T>(T template, Vector3 at, Transform parent) where T : UnitBase =>
        Component.Instantiate(template.sceneObject, at, template.transform.rotation, parent).GetComponent<T>()!;

    /// <summary>Presses the home screen's play button; the game is Playing afterwards.</summary>
    public void Play()
    {
        Assert.True(host.PressButton("UI/Home/PlayButton"));
        Assert.Equal(Game.States.Playing, GameRun.game.state);
    }

    /// <summary>Steps frame by frame for <paramref name="seconds"/>, calling <paramref name="everyFrame"/> after each.</summary>
    public void Watch(float seconds, Action everyFrame)
    {
        var end = now + seconds;
        while (now < end)
        {
            host.Step();
            everyFrame();
        }
    }

    public IEnumerable<string> errors => run.errors.Select(static e => e.message);

    public void Dispose()
    {
        run.Dispose();
        _data.Dispose();
    }
}

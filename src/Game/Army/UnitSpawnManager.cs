using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The registry of both armies on a level map: per-kind caps of the allied army, the enemy wave size, a
/// refill tick while the game is Playing, the kill rewards and the step to the next level when a boss dies,
/// and the picks of a merge.
/// </summary>
public sealed class UnitSpawnManager : FDBehaviour
{
    public const string PLAYER_ARMY = "_PlayerArmy";
    public const string ENEMY_ARMY = "_EnemyArmy";
    private const int KillAllDamage = 9999999;

    // What the armies can have running at once: per soldier a turn, a flash and the last fade and shrink;
    // per gold label over an enemy a rise, a grow and two fades; and the interface's own.
    private const int TweensPerUnit = 4, TweensPerGoldLabel = 4, InterfaceTweens = 64;

    private static readonly UnitBase.UnitType[] AllTypes = Enum.GetValues<UnitBase.UnitType>();
    private static readonly UnitBase.UnitType[] AlliedTypes =
        [UnitBase.UnitType.Warrior, UnitBase.UnitType.Mage, UnitBase.UnitType.Dragon, UnitBase.UnitType.Archer, UnitBase.UnitType.Paladin];

    [NonSerialized] public CastleRespawner allyRespawner = null!;
    [NonSerialized] public EnemyCastleRespawner enemyRespawner = null!;
    [NonSerialized] public int maxEnemyNumber = 1;
    public float respawnDelay = 2f;
    [NonSerialized] public Dictionary<UnitBase, UnitBase.UnitType> allies = [];
    [NonSerialized] public List<UnitBase> enemies = [];
    [NonSerialized] public Dictionary<UnitBase.UnitType, int> maxUnitTypeAmount = [];

    private readonly List<UnitBase> _killList = [];
    // Each army laid out for nearest-unit queries; the layout follows the units as they move.
    private readonly NearestIndex<UnitBase> _enemyIndex = new(), _allyIndex = new();
    private static readonly Func<UnitBase, bool> NotDying = static u => u.state != UnitBase.States.Die;
    private Action? _onAllyTickDone;
    private Action? _onEnemyTickDone;

    private static MenuGame Menu => GAME!.menuGame;
    private static SliderBoss BossGauge => Menu.sliderBoss;

    protected override void Awake()
    {
        base.Awake();
        var mapObject = transform.parent?.sceneObject ?? sceneObject;
        allyRespawner = mapObject.GetChildObjectByName(PLAYER_ARMY)?.GetComponentInChildren<CastleRespawner>()!;
        enemyRespawner = mapObject.GetChildObjectByName(ENEMY_ARMY)?.GetComponentInChildren<EnemyCastleRespawner>()!;

        enemies = [];
        if (enemyRespawner.IsAlive() && enemyRespawner.transform.parent is { } enemyArmy)
            enemies.AddRange(enemyArmy.GetComponentsInChildren<UnitBase>());
        maxEnemyNumber = 1;
        allies = [];
        if (allyRespawner.IsAlive() && allyRespawner.transform.parent is { } allyArmy)
            foreach (var unit in allyArmy.GetComponentsInChildren<UnitBase>()) allies[unit] = unit.unitType;
        maxUnitTypeAmount = [];
        foreach (var type in AllTypes) maxUnitTypeAmount[type] = DATAMANAGER!.GetMaxAmount(type);

        _onAllyTickDone = () =>
        {
            allyRespawner.slider.value = 0f;
            RespawnAllUnits();
        };
        _onEnemyTickDone = () => enemyRespawner.slider.value = 0f;
    }

    /// <summary>One refill tick: tops both armies up while Playing, then runs the castles' gauges for the next one.</summary>
    public void RespawnAllUnits()
    {
        if (GAME is { state: Game.States.Playing })
        {
            if (allies.Count < GetMaxTotalAllyAmount()) SpawnAllies();
            if (!BossGauge.isBossSpawned && enemies.Count < maxEnemyNumber) SpawnEnemies();
        }
        allyRespawner.slider.ValueTo(1f, respawnDelay).SetEase(Ease.Linear).OnComplete(_onAllyTickDone!);
        enemyRespawner.slider.ValueTo(1f, respawnDelay).SetEase(Ease.Linear).OnComplete(_onEnemyTickDone!);
    }

    /// <summary>Tops every allied kind up to its cap, Warriors first.</summary>
    public void SpawnAllies()
    {
        foreach (var type in AlliedTypes)
        {
            var n = GetUnitTypeAmount(type);
            while (n < maxUnitTypeAmount[type])
            {
                var unit = allyRespawner.SpawnUnit(type);
                allies[unit] = unit.unitType;
                CheckIfCanMerge(type);
                n++;
            }
        }
        ReserveTweens();
    }

    /// <summary>Fills the enemy wave with ordinary enemies, unless a boss is on the field.</summary>
    public void SpawnEnemies()
    {
        if (BossGauge.isBossSpawned) return;
        while (enemies.Count < maxEnemyNumber) enemies.Add(enemyRespawner.SpawnUnit(UnitBase.UnitType.Warrior));
        ReserveTweens();
    }

    // Made as the armies grow, so their fights make no tween objects.
    private void ReserveTweens()
    {
        var labels = 0;
        foreach (var enemy in enemies)
            if (enemy is EnemyUnit e) labels += e.popUpGoldUIs.Count;
        Tweens.Reserve(TweensPerUnit * (allies.Count + enemies.Count) + TweensPerGoldLabel * labels + InterfaceTweens);
    }

    public void IncreaseUnitNumber(bool isAlly)
    {
        if (isAlly)
        {
            SpawnAllies();
            return;
        }
        maxEnemyNumber++;
        SpawnEnemies();
    }

    /// <summary>Takes a unit that has just died off its list and pays for an enemy: bonus, gauge, or the next level.</summary>
    public void RemoveUnit(UnitBase unit, bool forceDie)
    {
        if (!unit.isEnemy)
        {
            allies.Remove(unit);
            return;
        }
        var enemy = (EnemyUnit)unit;
        if (!enemies.Remove(unit)) return;
        if (!forceDie) enemy.PopUpGoldUI(GAME!.map!.incomePerHit * enemy.deathIncomeMultiplier);
        if (!forceDie) FDManager.instance?.soundManager?.PlayEffect("coin", 0.35f, "", 0.3f);
        if (!enemy.isBoss)
        {
            BossGauge.FillGauge();
            return;
        }
        if (Menu.goldChestUI.IsAlive()) Menu.goldChestUI.DisplayChestButton();
        else Log.Warning($"{Menu.name} has no gold chest popup; the boss reward is not offered");
        fdManager!.OnGameFinished(true, 0);
        FDManager.instance?.vibrationManager?.Success(0.5f, "");
        DATAMANAGER!.NextLevel();
        fdManager.OnGameStarted(DATAMANAGER.GetLevel());
        BossGauge.isBossSpawned = false;
        BossGauge.ResetSlider();
        SpawnEnemies();
    }

    /// <summary>Kills every ordinary enemy at once without reward; bosses stay.</summary>
    public void KillAllEnemies()
    {
        _killList.Clear();
        _killList.AddRange(enemies);
        foreach (var unit in _killList)
            if (unit is EnemyUnit { isBoss: false }) unit.GetHit(KillAllDamage, true);
        _killList.Clear();
    }

    public int GetUnitTypeAmount(UnitBase.UnitType unitType)
    {
        var count = 0;
        foreach (var type in allies.Values)
            if (type == unitType) count++;
        return count;
    }

    public List<UnitBase> GetUnitsOfType(UnitBase.UnitType unitType)
    {
        var units = new List<UnitBase>();
        foreach (var (unit, type) in allies)
            if (type == unitType) units.Add(unit);
        return units;
    }

    public int GetMaxTotalAllyAmount()
    {
        var total = 0;
        foreach (var cap in maxUnitTypeAmount.Values) total += cap;
        return total;
    }

    /// <summary>Grows the merge button of the kind once three of it are alive; shrinks both below three.</summary>
    public void CheckIfCanMerge(UnitBase.UnitType unitType)
    {
        var menu = Menu;
        if (GetUnitTypeAmount(unitType) < 3)
        {
            menu.mergeButton.transform.ScaleTo(0f, 0.25f).SetEase(Ease.Linear);
            menu.mergeMageButton.transform.ScaleTo(0f, 0.25f).SetEase(Ease.Linear);
        }
        else if (unitType == UnitBase.UnitType.Mage)
        {
            menu.mergeMageButton.transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
        }
        else if (unitType == UnitBase.UnitType.Warrior)
        {
            menu.mergeButton.transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
            if (fdManager!.IsFirstTimeAppLaunched() && menu.tutorial2.IsAlive()) menu.tutorial2!.ShowTutorial();
        }
    }

    /// <summary>Takes a random unit of the kind out of the army for a merge.</summary>
    public UnitBase PickUnitToMerge(UnitBase.UnitType unitType)
    {
        var units = GetUnitsOfType(unitType);
        var unit = units[Random.Range(0, units.Count)];
        allies.Remove(unit);
        return unit;
    }

    /// <summary>The enemy nearest to <paramref name="position"/> that is not dying, on a tie the one earlier in <see cref="enemies"/>; null when none is.</summary>
    public UnitBase? NearestLivingEnemy(Vector3 position) => _enemyIndex.Nearest(enemies, position, NotDying);

    /// <summary>The ally nearest to <paramref name="position"/> that is not dying, on a tie the one <see cref="allies"/> lists first; null when none is.</summary>
    public UnitBase? NearestLivingAlly(Vector3 position) => _allyIndex.Nearest(allies.Keys, position, NotDying);

    protected override void OnDestroy()
    {
        _enemyIndex.Clear();
        _allyIndex.Clear();
        base.OnDestroy();
    }

    /// <summary>Takes the unit of the same kind nearest to <paramref name="unit"/> out of the army; none when there is none left.</summary>
    public UnitBase? PickUnitToMergeNearest(UnitBase unit)
    {
        UnitBase? nearest = null;
        var best = float.PositiveInfinity;
        var position = unit.transform.position;
        foreach (var candidate in GetUnitsOfType(unit.unitType))
        {
            var d = Vector3.Distance(position, candidate.transform.position);
            if (d < best)
            {
                nearest = candidate;
                best = d;
            }
        }
        if (nearest is not null) allies.Remove(nearest);
        return nearest;
    }
}

using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// A unit of the enemy army: targets the nearest ally, never walks deeper than z = -8, is damaged by spell
/// explosions, pays gold for every hit it survives and, as a boss, has health scaled by the level and drops
/// a chest when it dies.
/// </summary>
public abstract class EnemyUnit : UnitBase
{
    public const string SPELL_TAG = "Spell";
    public const string SPELL_DOUBLE_TAG = "SpellDouble";
    private const int SpellDamage = 5;
    private const int SpellDoubleDamage = 10;
    private const float DestroyDelayAfterShrink = 3f;

    [ValueRange(0, 1000)] public int deathIncomeMultiplier = 1;
    public bool isBoss;
    public Transform? chest;
    public ParticleEffect? chestVFX;
    public List<PopUpGold> popUpGoldUIs = [];
    private int _currentPoolID;

    protected override void Awake()
    {
        base.Awake();
        SetHP();
        if (isBoss && chest is not null) chest.localScale = Vector3.Zero;
    }

    /// <summary>A boss's health is its template health times the stored level.</summary>
    public void SetHP()
    {
        if (!isBoss) return;
        maxHealthPoint *= DATAMANAGER!.GetLevel();
        _currentHealthPoint = maxHealthPoint;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (state == States.Die) return;
        if (other.CompareTag(SPELL_TAG)) GetHit(SpellDamage, false);
        else if (other.CompareTag(SPELL_DOUBLE_TAG)) GetHit(SpellDoubleDamage, false);
    }

    public override bool GetHit(int damage, bool forceDie)
    {
        if (state == States.Die) return false;
        hitFX?.Play();
        _currentHealthPoint -= damage;
        if (_currentHealthPoint > 0)
        {
            PopUpGoldUI(GAME!.map!.incomePerHit);
            FlashHit();
            return false;
        }
        state = States.Die;
        if (isBoss) DropChest();
        _animator.SetTrigger(DIE);
        FadeOutAndDestroy(DestroyDelayAfterShrink);
        SpawnManager.RemoveUnit(this, forceDie);
        return true;
    }

    /// <summary>
    /// Pays <paramref name="income"/> gold and shows it over the enemy: added to its last label while that one has
    /// just risen (a flurry of blows reads as one growing sum), else on the next label of its pool.
    /// </summary>
    public void PopUpGoldUI(int income)
    {
        var last = popUpGoldUIs[(_currentPoolID + popUpGoldUIs.Count - 1) % popUpGoldUIs.Count];
        if (last.TakesMore)
        {
            last.PopUpGoldUI(transform.position, income);
            return;
        }
        popUpGoldUIs[_currentPoolID].PopUpGoldUI(transform.position, income);
        _currentPoolID++;
        if (_currentPoolID >= popUpGoldUIs.Count) _currentPoolID = 0;
    }

    /// <summary>Enemies never walk deeper than z = -8.</summary>
    protected override float LimitZ(float z) => MathF.Max(z, -8f);

    /// <summary>The nearest living ally; when none qualifies the previous target stays.</summary>
    protected override void GetNextTarget()
    {
        if (SpawnManager.NearestLivingAlly(transform.position) is { } nearest) _currentUnitTarget = nearest;
    }

    // The chest leaves the boss for the map, grows while it hops up to 5 units away, spins twice while shrinking, and is gone 1.5 s after the death.
    private void DropChest()
    {
        if (chest is null) return;
        var box = chest;
        box.SetParent(GAME!.map!.transform, worldPositionStays: true);
        box.rotation = Random.rotationUniform;
        var c = Random.insideUnitCircle;
        box.ScaleTo(1f, 1f).SetEase(Ease.Linear);
        box.RotateToQuaternion(Quaternion.Identity, 1f);
        var p = box.position;
        box.JumpTo(new Vector3(p.X + 5f * c.X, p.Y, p.Z + 5f * c.Y), 2f, 2, 1f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            chestVFX?.Play();
            box.RotateBy(Vector3.UnitY, 360f, Space.World, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Restart);
            box.ScaleTo(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Destroy(box.sceneObject));
        });
    }
}

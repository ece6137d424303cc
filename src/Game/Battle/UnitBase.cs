using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A fighting unit of either army: combat values and health, a small state machine, targeting, walking to
/// the target with the unit's agent, and being hit and dying. The blow itself belongs to the concrete kinds.
/// </summary>
public abstract class UnitBase : FDBehaviour
{
    public enum UnitType
    {
        None = 0,
        Warrior = 1,
        Mage = 2,
        Dragon = 3,
        Archer = 4,
        Paladin = 5,
    }

    public enum States
    {
        None = 0,
        Idle = 1,
        Walk = 2,
        Attack = 3,
        Die = 4,
    }

    /// <summary>The wind-up between the start of a blow and its effect.</summary>
    public const float ATTACK_ANIMATION_DELAY = 0.3f;

    protected static readonly int IS_RUNNING = Animator.StringToHash("IsRunning");
    protected static readonly int ATTACK = Animator.StringToHash("Attack");
    protected static readonly int DIE = Animator.StringToHash("Die");

    private static readonly Color HitFlashColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Color DeathColor = Color.white * 0.2f;

    [ValueRange(0)] public int attackPower;
    [ValueRange(0.05, 3600)] public float attackDelay = 1f;
    [ValueRange(1)] public int maxHealthPoint = 1;
    public bool isEnemy;
    public ParticleEffect? hitFX;
    public UnitType unitType;
    public SceneObject? hcSkin;

    protected NavAgent _agent = null!;
    protected Animator _animator = null!;
    protected int _currentHealthPoint;
    protected UnitBase? _currentUnitTarget;
    private States _state;
    // What the animator was last told of "IsRunning": only this unit sets it and its state changes reset it, so a
    // walking unit tells the animator only when it starts or stops running, not every frame.
    private bool _running;

    public MeshRenderer unitRenderer { get; private set; } = null!;

    /// <summary>Raised with the new state on every state change.</summary>
    public event Action<States>? onStateChanged;

    public int currentHealthPoint => _currentHealthPoint;
    public UnitBase? currentUnitTarget => _currentUnitTarget;

    public States state
    {
        get => _state;
        set
        {
            if (value == _state) return;
            _state = value;
            onStateChanged?.Invoke(value);
            _animator.Rebind();
            _running = false;
            CancelInvokes();
            switch (value)
            {
                case States.Walk:
                    GetNextTarget();
                    GoToTargetDestination();
                    SetRunning(true);
                    break;
                case States.Attack:
                    Fight(false);
                    break;
                case States.Die:
                    _agent.destination = transform.position;
                    break;
            }
        }
    }

    protected static UnitSpawnManager SpawnManager => GAME!.map!.unitSpawnManager;

    protected Material SkinMaterial => unitRenderer.material!;

    protected override void Awake()
    {
        base.Awake();
        var skin = hcSkin ?? sceneObject;
        _animator = skin.GetComponentInChildren<Animator>()!;
        unitRenderer = skin.GetComponentInChildren<MeshRenderer>()!;
        _agent = GetComponent<NavAgent>()!;
        _currentHealthPoint = maxHealthPoint;
    }

    // A unit killed before its first frame stays dead.
    protected override void Start()
    {
        if (_state == States.None) state = States.Idle;
    }

    protected override void Update()
    {
        if (GAME is not { state: Game.States.Playing }) return;
        if (_state == States.Idle) state = States.Walk;
        if (_state != States.Walk) return;
        if (!_currentUnitTarget.IsAlive()) GetNextTarget();
        // The unit's and its target's places are read once: a crowd walks every frame, and each read reaches
        // another object in memory.
        var position = transform.position;
        var stoppingDistance = _agent.stoppingDistance;
        var running = Vector3.Distance(position, _agent.destination) > stoppingDistance;
        if (running != _running) SetRunning(running);
        var target = _currentUnitTarget;
        if (!target.IsAlive()) return;
        var targetPosition = target!.transform.position;
        if (InReach(position, targetPosition, stoppingDistance))
        {
            state = States.Attack;
            return;
        }
        _agent.destination = targetPosition with { Z = LimitZ(targetPosition.Z) };
    }

    // A walking unit's Update reads its transform (parent and placement), its agent (stopping distance and
    // destination) and its target's liveness and transform.
    protected override void PrefetchForUpdate()
    {
        if (_state != States.Walk) return;
        CacheHint.Fetch(transform, 96);
        CacheHint.Fetch(_agent, 104);
        CacheHint.Fetch(_currentUnitTarget, 32);
    }

    private void SetRunning(bool running)
    {
        _animator.SetBool(IS_RUNNING, running);
        _running = running;
    }

    /// <summary>Whether the target is in reach: closer than twice the agent's stopping distance.</summary>
    protected bool CheckIfCanAttack() =>
        _currentUnitTarget.IsAlive() && InReach(transform.position, _currentUnitTarget!.transform.position, _agent.stoppingDistance);

    private static bool InReach(Vector3 position, Vector3 targetPosition, float stoppingDistance) =>
        Vector3.Distance(position, targetPosition) < 2f * stoppingDistance;

    /// <summary>Takes a hit; true exactly when this hit killed the unit.</summary>
    public virtual bool GetHit(int damage, bool forceDie)
    {
        if (_state == States.Die) return false;
        hitFX?.Play();
        FDManager.instance?.soundManager?.PlayEffect("hit", 0.45f, "", 0.1f);
        _currentHealthPoint -= damage;
        if (_currentHealthPoint > 0)
        {
            FlashHit();
            return false;
        }
        state = States.Die;
        _animator.SetTrigger(DIE);
        FadeOutAndDestroy(0f);
        SpawnManager.RemoveUnit(this, false);
        return true;
    }

    /// <summary>Steers toward the target, never past this kind's walking limit.</summary>
    protected void GoToTargetDestination()
    {
        if (!_currentUnitTarget.IsAlive()) return;
        var p = _currentUnitTarget!.transform.position;
        _agent.destination = p with { Z = LimitZ(p.Z) };
    }

    /// <summary>How far toward the enemy a destination may lie: melee allies never walk past z = 0.</summary>
    protected virtual float LimitZ(float z) => MathF.Min(z, 0f);

    /// <summary>Starts one blow: faces the target and plays the attack. Deals no damage by itself.</summary>
    public virtual void Fight(bool isTap)
    {
        if (!_currentUnitTarget.IsAlive()) return;
        _animator.SetTrigger(ATTACK);
        transform.TurnTowards(_currentUnitTarget!.transform.position, 0.2f).SetEase(Ease.Linear);
    }

    /// <summary>The nearest enemy that is not dying; on a tie the one earlier in the list.</summary>
    protected virtual void GetNextTarget() => _currentUnitTarget = SpawnManager.NearestLivingEnemy(transform.position);

    public void Heal() => _currentHealthPoint = maxHealthPoint;

    /// <summary>Completes a flash still running, then flashes yellow and back over 0.2 s.</summary>
    protected void FlashHit()
    {
        var material = SkinMaterial;
        Tweens.Kill(material, complete: true);
        material.ColorTo(HitFlashColor, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Darkens over 0.25 s, shrinks away over 1 s after 0.5 s, then destroys the object after <paramref name="destroyDelay"/>.</summary>
    protected void FadeOutAndDestroy(float destroyDelay)
    {
        Action destroyAfterShrink = () => Destroy(sceneObject, destroyDelay);
        Action shrinkAfterFade = () => transform.ScaleTo(0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(destroyAfterShrink);
        SkinMaterial.ColorTo(DeathColor, 0.25f).SetEase(Ease.Linear).OnComplete(shrinkAfterFade);
    }

    protected override void OnDestroy()
    {
        if (unitRenderer.IsAlive() && unitRenderer.material is { } material) Tweens.Kill(material, complete: true);
        Tweens.Kill(transform, complete: true);
        base.OnDestroy();
    }
}

namespace Fendrel.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Only the hooks a type overrides are called.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private readonly (Hooks hooks, int order) _info;
    private static long _nextSequence;

    protected Behaviour()
    {
        _info = HookTable.For(GetType());
        Sequence = Interlocked.Increment(ref _nextSequence);
    }

    internal Hooks OverriddenHooks => _info.hooks;
    internal int ExecutionOrder => _info.order;
    internal long Sequence { get; }
    internal bool IsStarted { get; set; }
    internal bool IsStartQueued { get; set; }
    internal bool IsEnabledNotified { get; set; }
    internal bool InUpdateList { get; set; }
    internal bool InLateUpdateList { get; set; }
    internal int PendingWaits { get; set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (sceneObject.scene is { } scene) scene.Engine.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && sceneObject.activeInHierarchy;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds, never inside this call.</summary>
    public void Invoke(float delay, Action action, bool unscaled = false) => Engine.Require.Callbacks.Add(this, delay, action, unscaled);

    /// <summary>Cancels every pending delayed callback of this behaviour.</summary>
    public void CancelInvokes() => Engine.Require.Callbacks.Cancel(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// Called a few behaviours ahead of this one's Update in the same pass, to ask for the memory of the objects
    /// that Update reads (<see cref="CacheHint"/>), so that a crowd's turns do not wait on memory one by one.
    /// Must change nothing.
    /// </summary>
    protected internal virtual void PrefetchForUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
}

using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// Base of every scene class of the game: the process-wide registry of the objects everybody needs,
/// delayed callbacks owned by the object, and a destruction hook that skips application shutdown.
/// </summary>
public abstract class FDBehaviour : Behaviour
{
    static FDBehaviour() => Engine.Engine.RegisterStaticReset(static () =>
    {
        DATAMANAGER = null;
        FDMANAGER = null;
    });

    public static DataManager? DATAMANAGER { get; private set; }
    public static FDManager? FDMANAGER { get; private set; }

    protected bool isQuitting;

    public DataManager? dataManager
    {
        get => DATAMANAGER;
        protected set => DATAMANAGER = value;
    }

    public FDManager? fdManager => FDMANAGER;

    protected override void Awake() => FDMANAGER ??= FDManager.instance;

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Destruction work that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting() { }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, or of real time
    /// with <paramref name="unscaleTIme"/>; never inside this call, and never once this object is destroyed or deactivated.
    /// </summary>
    public void InvokeCallback(float delay, Action action, bool unscaleTIme = false) => Invoke(delay, action, unscaleTIme);
}

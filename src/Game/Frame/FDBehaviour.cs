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
        GAME = null;
        DATAMANAGER = null;
        RESOURCESMANAGER = null;
        FDMANAGER = null;
        PLAYER = null;
        CAM = null;
    });

    public static Game? GAME { get; private set; }
    public static DataManager? DATAMANAGER { get; private set; }
    public static ResourcesManager? RESOURCESMANAGER { get; private set; }
    public static FDManager? FDMANAGER { get; private set; }
    public static Player? PLAYER { get; private set; }
    public static Cam? CAM { get; private set; }

    protected bool isQuitting;

    public Game? game
    {
        get => GAME;
        protected set => GAME = value;
    }

    public DataManager? dataManager
    {
        get => DATAMANAGER;
        protected set => DATAMANAGER = value;
    }

    public ResourcesManager? resourcesManager
    {
        get => RESOURCESMANAGER;
        protected set => RESOURCESMANAGER = value;
    }

    public Player? player
    {
        get => PLAYER;
        protected set => PLAYER = value;
    }

    public Cam? cam
    {
        get => CAM;
        protected set => CAM = value;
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

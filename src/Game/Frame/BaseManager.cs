using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Base of the kit's service managers: finds the hub in the running scene.</summary>
public abstract class BaseManager : Behaviour
{
    static BaseManager() => Engine.Engine.RegisterStaticReset(static () =>
    {
        FDMANAGER = null;
        CROSSPROMO = null;
    });

    public static FDManager? FDMANAGER { get; private set; }
    public static Ads? CROSSPROMO { get; private set; }

    protected bool isQuitting;

    public FDManager? fdManager => FDMANAGER;
    public Ads? crossPromo => CROSSPROMO;

    // A scene without a cross-promotion box leaves it empty, and every later manager scans again.
    protected override void Awake()
    {
        if (FDMANAGER is not null && CROSSPROMO is not null) return;
        foreach (var root in Engine.Engine.Require.Scene.RootObjects)
        {
            FDMANAGER ??= root.GetComponentInChildren<FDManager>(includeInactive: true);
            CROSSPROMO ??= root.GetComponentInChildren<Ads>(includeInactive: true);
            if (FDMANAGER is not null && CROSSPROMO is not null) return;
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Destruction work that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting() { }
}

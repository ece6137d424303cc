using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Base of the kit's service managers: finds the hub in the running scene.</summary>
public abstract class BaseManager : Behaviour
{
    static BaseManager() => Engine.Engine.RegisterStaticReset(static () => FDMANAGER = null);

    public static FDManager? FDMANAGER { get; private set; }

    protected bool isQuitting;

    public FDManager? fdManager => FDMANAGER;

    protected override void Awake()
    {
        if (FDMANAGER is not null) return;
        FDMANAGER = Engine.Engine.Require.Scene.FindFirst<FDManager>(includeInactive: true);
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Destruction work that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting() { }
}

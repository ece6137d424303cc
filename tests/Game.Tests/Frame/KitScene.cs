using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// A small game scene: a game object carrying the progress store (placed first, so the hub has to jump the
/// queue) and the hub with its kit services, plus an attribution recorder that the services report to.
/// </summary>
public sealed class KitScene
{
    private KitScene(FDManager hub, DataManager data, RecordingMmp mmp)
    {
        this.hub = hub;
        this.data = data;
        this.mmp = mmp;
    }

    public readonly FDManager hub;
    public readonly DataManager data;
    public readonly RecordingMmp mmp;

    public FDDataManager kitData => hub.dataManager!;
    public ABTestingManager ab => hub.abTestingManager!;
    public AnalyticsManager analytics => hub.analyticsManager!;

    public static FDConfig Config(Action<FDConfig>? edit = null)
    {
        var config = new FDConfig();
        edit?.Invoke(config);
        return config;
    }

    public static SceneObject HubTree(FDConfig config)
    {
        var hub = new SceneObject("FDManager");
        hub.AddComponent<FDManager>().fdConfig = config;
        Child(hub, "FDDataManager").AddComponent<FDDataManager>();
        Child(hub, "ABTestingManager").AddComponent<ABTestingManager>();
        Child(hub, "AnalyticsManager").AddComponent<AnalyticsManager>();
        var mmp = Child(hub, "MmpManager");
        mmp.AddComponent<MmpManager>();
        var recorder = Child(mmp, "Recorder");
        recorder.AddComponent<RecordingMmp>();
        recorder.SetActive(false);
        return hub;
    }

    /// <summary>Loads the scene; the game object comes first, then <paramref name="before"/> objects, then the hub.</summary>
    public static KitScene Load(HeadlessHost host, FDConfig? config = null, params SceneObject[] before)
    {
        var game = new SceneObject("Game");
        var data = game.AddComponent<DataManager>();
        var hubTree = HubTree(config ?? Config());
        host.Engine.LoadScene("Test", [game, .. before, hubTree]);
        var hub = hubTree.GetComponent<FDManager>()!;
        var mmp = hubTree.GetComponentInChildren<RecordingMmp>(includeInactive: true)!;
        hub.mmpManager!._mmps.Add(mmp);
        return new KitScene(hub, data, mmp);
    }

    /// <summary>A plain object named <paramref name="name"/> under <paramref name="parent"/>.</summary>
    internal static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform);
        return child;
    }
}

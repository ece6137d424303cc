using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// The shipped game scene on a fresh data folder, as version 1.2 of "Fendrel", online, with the kit's
/// settings panel, consent dialog and translation tables as they ship.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public const string Panel = "FDManager/SettingManager/Panel";
    public const string Dialog = "FDManager/GdprManager/GdprCanvas";

    private readonly TempFolder _data = new();

    public ShippedGame(Action? beforeLoad = null)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        host = new HeadlessHost(new EngineOptions
        {
            ContentDirectory = GameRun.ShippedContent(),
            DataDirectory = _data.Path,
            Seed = 7,
            Application = new ApplicationSettings { Version = "1.2", ProductName = "Fendrel" },
        });
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        beforeLoad?.Invoke();
        AnsweredConsent.Store();
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        host.Engine.LoadScene(scene.name, scene.roots);
        mmp = new SceneObject("ConsentRecorder").AddComponent<RecordingMmp>();
        hub.mmpManager!._mmps.Add(mmp);
    }

    public readonly HeadlessHost host;
    public readonly RecordingMmp mmp;

    public static FDManager hub => FDManager.instance!;
    public static SettingManager settings => hub.settingManager!;
    public static GdprManager gdpr => hub.gdprManager!;
    public static FDDataManager kitData => hub.dataManager!;

    public IReadOnlyList<string> openedUrls => ((RecordingUrlOpener)host.Engine.Application.urlOpener).opened;

    /// <summary>The first frame, then the home screen's settings button.</summary>
    public void OpenSettings()
    {
        host.Step();
        Press("UI/Home/SettingsButton");
    }

    public void Press(string path)
    {
        if (!host.PressButton(path)) throw new InvalidOperationException($"'{path}' did not fire");
    }

    /// <summary>Taps the middle of the widget at <paramref name="path"/> (a switch, say), routed as any tap is.</summary>
    public void Tap(string path)
    {
        host.Engine.EventSystem.UpdateLayout();
        host.Tap(((RectTransform)host.Require(path).transform).screenRect.center);
    }

    public Text Label(string path) => host.Require(path).GetComponent<Text>()!;

    public void Dispose()
    {
        host.Dispose();
        _data.Dispose();
    }
}

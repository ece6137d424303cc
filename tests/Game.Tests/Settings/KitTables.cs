using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// A small kit scene on a content folder of translation tables the test writes: the hub with its store and
/// A/B services, the localisation manager with its tables, and optionally the settings panel (hidden).
/// </summary>
public sealed class KitTables : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();

    public KitTables(params (string file, string json)[] tables)
    {
        foreach (var (file, json) in tables) _content.Write(file, json);
        ContentTypes.Register(typeof(Game).Assembly);
        host = new HeadlessHost(new EngineOptions
        {
            ContentDirectory = _content.Path,
            DataDirectory = _data.Path,
            Application = new ApplicationSettings { Version = "1.2", ProductName = "Fendrel" },
        });
    }

    public readonly HeadlessHost host;

    public static FDManager hub => FDManager.instance!;
    public static I18nManager i18n => hub.i18nManager!;
    public static FDDataManager kitData => hub.dataManager!;

    /// <summary>Loads the hub; <paramref name="device"/> is the device language the localisation manager reads at creation.</summary>
    public void Load(FDConfig? config = null, SystemLanguage device = SystemLanguage.English, SceneObject? settingsPanel = null, params SceneObject[] after)
    {
        var hubTree = KitScene.HubTree(config ?? KitScene.Config());
        var manager = KitScene.Child(hubTree, "I18nManager");
        manager.AddComponent<I18nManager>().deviceLanguage = () => device;
        KitScene.Child(manager, "I18nResourcesManager").AddComponent<I18nResourcesManager>();
        if (settingsPanel is not null) settingsPanel.transform.SetParent(hubTree.transform);
        host.Engine.LoadScene("Test", [hubTree, .. after]);
    }

    /// <summary>A label object with a plain (or rich) text and a translation component.</summary>
    public static SceneObject Label(string text, bool rich = false)
    {
        var label = new SceneObject("Label", isRectTransform: true);
        if (rich) label.AddComponent<RichText>().text = text;
        else label.AddComponent<Text>().text = text;
        label.AddComponent<I18nElement>();
        return label;
    }

    /// <summary>A hidden settings panel with every switch, the language button and the version line.</summary>
    public static SceneObject SettingsPanel()
    {
        var panel = new SceneObject("SettingManager", isRectTransform: true);
        var buttons = Widget(panel, "Buttons");
        var manager = panel.AddComponent<SettingManager>();
        manager.panelBts = buttons;
        manager.bClose = Button(panel, "Close");
        manager.bDataPrivacy = Button(panel, "Privacy");
        manager.bSoundEffect = Button(buttons, "SoundEffect");
        manager.bSoundMusic = Button(buttons, "Music");
        manager.bVibration = Button(buttons, "Vibration");
        manager.bLang = Button(buttons, "Language");
        manager.bVersion = Button(panel, "Version");
        manager.tVersion = manager.bVersion.sceneObject.AddComponent<Text>();
        panel.SetActive(false);
        return panel;
    }

    private static Button Button(SceneObject parent, string name)
    {
        var widget = Widget(parent, name);
        widget.AddComponent<Image>();
        return widget.AddComponent<Button>();
    }

    private static SceneObject Widget(SceneObject parent, string name)
    {
        var widget = new SceneObject(name, isRectTransform: true);
        widget.transform.SetParent(parent.transform);
        return widget;
    }

    public void Dispose()
    {
        host.Dispose();
        _content.Dispose();
        _data.Dispose();
    }
}

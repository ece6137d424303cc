using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The settings panel: sound effect, music and vibration switches, the language button with the current
/// flag, the privacy entry, the close button and the version line (two quick taps on it open the ad
/// mediation's debugging screen). It starts hidden and sets itself up when first shown.
/// </summary>
public sealed class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);
    private const float VERSION_DOUBLE_TAP = 0.3f;

    public Button bClose = null!;

    /// <summary>The dimmed screen round the panel: a tap there closes the panel as the close button does.</summary>
    public Button? bOutside;
    public Button bDataPrivacy = null!;
    public Button bSoundEffect = null!;
    public Button bSoundMusic = null!;
    public Button bVibration = null!;
    public SceneObject panelBts = null!;
    public SceneObject? content;
    public Button bLang = null!;
    public Text tVersion = null!;
    public Button bVersion = null!;

    [NonSerialized] private float _versionLastClick = float.NegativeInfinity;

    private FDConfig Config => fdManager!.fdConfig;
    private FDDataManager Data => fdManager!.dataManager!;

    protected override void Awake()
    {
        base.Awake();
        bSoundEffect.sceneObject.SetActive(Config.SoundEffect);
        bSoundMusic.sceneObject.SetActive(Config.SoundMusic);
        bVibration.sceneObject.SetActive(Config.Vibration);
        bLang.sceneObject.SetActive(false);
        tVersion.text = VersionLine();
        bVersion.onClick.AddListener(OnVersionTap);
    }

    protected override void Start()
    {
        var i18n = fdManager!.i18nManager;
        if (i18n?.i18NResourcesManager is { } tables && tables.i18ns.Count > 1)
        {
            bLang.sceneObject.SetActive(true);
            ShowFlag();
            bLang.onClick.AddListener(() =>
            {
                i18n.NextLanguages();
                ShowFlag();
            });
        }
        panelBts.SetActive(bSoundEffect.sceneObject.activeSelf || bSoundMusic.sceneObject.activeSelf
            || bVibration.sceneObject.activeSelf || bLang.sceneObject.activeSelf);

        bClose.onClick.AddListener(() => sceneObject.SetActive(false));
        bOutside?.onClick.AddListener(() => sceneObject.SetActive(false));
        bDataPrivacy.onClick.AddListener(() => fdManager!.adsManager!.DisplayGDPR());
        bSoundEffect.onClick.AddListener(() =>
        {
            Data.ToggleSoundEffect();
            UpdateIHM();
        });
        bSoundMusic.onClick.AddListener(() =>
        {
            Data.ToggleSoundMusic();
            fdManager!.soundManager?.CheckStartStopMusic();
            UpdateIHM();
        });
        bVibration.onClick.AddListener(() =>
        {
            Data.ToggleVibration();
            fdManager!.vibrationManager?.LightImpact(0.03f, "");
            UpdateIHM();
        });
        UpdateIHM();
    }

    /// <summary>Shows the panel.</summary>
    public void Show() => sceneObject.SetActive(true);

    /// <summary>"v" + application version + "  sdk" + kit version, then the A/B sample in brackets when there is one.</summary>
    public string VersionLine()
    {
        var line = "v" + Application.version + "  sdk" + FDConfig.VERSION;
        var sample = fdManager!.abTestingManager?.GetPlayerSample() ?? "";
        return sample.Length > 0 ? line + " (" + sample + ")" : line;
    }

    /// <summary>Tints each present switch by the stored setting.</summary>
    public void UpdateIHM()
    {
        if (Config.SoundEffect) Tint(bSoundEffect, Data.GetSoundEffect());
        if (Config.SoundMusic) Tint(bSoundMusic, Data.GetSoundMusic());
        if (Config.Vibration) Tint(bVibration, Data.GetVibration());
    }

    private static void Tint(Button button, bool on)
    {
        if (button.targetGraphic is Image image) image.color = on ? COLOR_ON : COLOR_OFF;
    }

    private void ShowFlag()
    {
        if (bLang.targetGraphic is Image image) image.sprite = fdManager!.i18nManager!.GetCurrentStrite();
    }

    private void OnVersionTap()
    {
        if (Time.time - _versionLastClick < VERSION_DOUBLE_TAP) fdManager?.adsManager?.ShowMediationDebugger();
        _versionLastClick = Time.time;
    }
}

using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// The consent dialog: step 1 offers to accept everything, step 2 explains, step 3 holds the analytics and
/// ads switches and the list of advertising partners. Every way out stores the choice and runs the action
/// the dialog was opened with.
/// </summary>
[ExecutionOrder(10)]
public sealed class GdprManager : BaseManager
{
    private const string GAME_PLACEHOLDER = "[GAME]";

    public SceneObject canvas = null!;
    public SceneObject pfBPrivacy = null!;
    public Transform gridPrivacies = null!;
    public SceneObject step1 = null!;
    public SceneObject step2 = null!;
    public SceneObject step3 = null!;
    public Button bS1Accept = null!;
    public Button bS1No = null!;
    public Button bS2Accept = null!;
    public Button bS2Next = null!;
    public Button bS3Accept = null!;
    public Button bS3Back = null!;
    public Toggle togAnalytics = null!;
    public Toggle togAds = null!;

    /// <summary>Labels whose wording names the game as "[GAME]".</summary>
    public Text[] texts = [];

    [NonSerialized] private Action? _action;

    [NonSerialized] public Privacy[] privacies =
    [
        new("AdColony", "https://www.adcolony.com/privacy-policy/", true),
        new("Amazon", "https://advertising.amazon.com/legal/privacy-notice", false),
        new("AppLovin", "https://www.applovin.com/privacy/", true),
        new("Facebook", "https://www.facebook.com/about/privacy/update", true),
        new("Fyber", "https://www.fyber.com/privacy-policy/", true),
        new("Google", "https://policies.google.com/privacy", true),
        new("InMobi", "https://www.inmobi.com/privacy-policy/", true),
        new("IronSource", "https://developers.is.com/ironsource-mobile/air/ironsource-mobile-privacy-policy/", true),
        new("Line", "https://line.me/en/terms/policy/", true),
        new("Mintegral", "https://www.mintegral.com/en/privacy/", true),
        new("MyTarget", "https://legal.my.com/us/mytarget/privacy/", true),
        new("ByteDance", "https://www.bytedance.com/en/privacy", true),
        new("Smaato", "https://www.smaato.com/privacy/", false),
        new("TapJoy", "https://www.tapjoy.com/legal/players/privacy-policy/", false),
        new("Tenjin", "https://www.tenjin.com/privacy/", true),
        new("TikTok", "https://www.tiktok.com/legal/privacy-policy", true),
        new("Fendrel Ads", "https://fendrel.example/privacy", true),
        new("Vungle", "https://vungle.com/privacy/", true),
    ];

    protected override void Awake()
    {
        base.Awake();
        BuildPartnerList();
        HideAll();
        NameTheGame();
        if (fdManager?.i18nManager is { } i18n) i18n.onChange += NameTheGame;
        bS1Accept.onClick.AddListener(AcceptAll);
        bS2Accept.onClick.AddListener(AcceptAll);
        bS1No.onClick.AddListener(() => ShowStep(step2));
        bS2Next.onClick.AddListener(() => ShowStep(step3));
        bS3Back.onClick.AddListener(() => ShowStep(step2));
        bS3Accept.onClick.AddListener(SaveSwitches);
    }

    protected override void OnDestroyNotQuitting()
    {
        if (fdManager?.i18nManager is { } i18n) i18n.onChange -= NameTheGame;
    }

    /// <summary>Opens the dialog on step 1 with the stored choices; <paramref name="action"/> runs once when it closes.</summary>
    public void Show(Action action)
    {
        var data = fdManager!.dataManager!;
        togAnalytics.SetIsOnWithoutNotify(data.GetGdprAnalytics());
        togAds.SetIsOnWithoutNotify(data.GetGdprAds());
        _action = action;
        ShowStep(step1);
    }

    private void ShowStep(SceneObject step)
    {
        HideAll();
        canvas.SetActive(true);
        step.SetActive(true);
    }

    private void HideAll()
    {
        canvas.SetActive(false);
        step1.SetActive(false);
        step2.SetActive(false);
        step3.SetActive(false);
    }

    private void AcceptAll() => Close(analytics: true, ads: true);

    private void SaveSwitches() => Close(togAnalytics.isOn, togAds.isOn);

    private void Close(bool analytics, bool ads)
    {
        var data = fdManager!.dataManager!;
        data.SetGdprAnalytics(analytics);
        data.SetGdprAds(ads);
        fdManager.mmpManager?.SetConsent(analytics);
        HideAll();
        var action = _action;
        _action = null;
        action?.Invoke();
    }

    private void BuildPartnerList()
    {
        foreach (var privacy in privacies)
        {
            if (!privacy.display) continue;
            var button = Instantiate(pfBPrivacy, gridPrivacies);
            button.name = "Privacy-" + privacy.label;
            button.SetActive(true);
            var label = button.GetComponentInChildren<Text>(includeInactive: true);
            if (label is not null) label.text = privacy.label;
            var link = privacy.link;
            button.GetComponent<Button>()?.onClick.AddListener(() => Application.OpenURL(link));
        }
    }

    // Labels are translated before this runs (at creation and on each language change), so the name goes into the translation.
    private void NameTheGame()
    {
        foreach (var label in texts) label.text = label.text.Replace(GAME_PLACEHOLDER, Application.productName, StringComparison.Ordinal);
    }

    /// <summary>One advertising partner: its name, the address of its privacy page, and whether the dialog lists it.</summary>
    public sealed class Privacy(string lab, string lin, bool display)
    {
        public string label = lab;
        public string link = lin;
        public bool display = display;
    }
}

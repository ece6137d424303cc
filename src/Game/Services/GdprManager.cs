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

    // The partners in the dialog's order and whether each is listed; null is the engine maker's own network, named
    // by the build's content like every partner's address.
    private static readonly (string? label, bool display)[] Partners =
    [
        ("AdColony", true),
        ("Amazon", false),
        ("AppLovin", true),
        ("Facebook", true),
        ("Fyber", true),
        ("Google", true),
        ("InMobi", true),
        ("IronSource", true),
        ("Line", true),
        ("Mintegral", true),
        ("MyTarget", true),
        ("ByteDance", true),
        ("Smaato", false),
        ("TapJoy", false),
        ("Tenjin", true),
        ("TikTok", true),
        (null, true),
        ("Vungle", true),
    ];

    [NonSerialized] public Privacy[] privacies = [];

    protected override void Awake()
    {
        base.Awake();
        privacies = GdprPartners.Load().ToPrivacies(Partners);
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

    /// <summary>The accept-all button of the dialog's first step while that step is on screen, else null.</summary>
    public Button? ShownAcceptAll() => step1.activeInHierarchy ? bS1Accept : null;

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

using System.Globalization;
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// What the local ad network draws: a canvas of its own above every game canvas with the full-screen ad (a dark
/// cover, the "AD" badge, the advertiser's poster with its title, picture, call to action and close countdown, a
/// progress bar for rewarded videos, a close button) and the banner strip, which shows the house banner until an ad
/// fills it. Built in code under the network's object, so the host draws it like any interface; its texts are in
/// the game's language.
/// </summary>
internal sealed class AdOverlay
{
    public const int SORTING_ORDER = 95;

    /// <summary>
    /// The interface column every canvas of the game is fitted to, as the scene's canvas scalers give it: a short
    /// reference height, so a wide window shows the column as large as its height allows, and a portrait window
    /// (where the width decides) sees no difference.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1248, 1900);

    private static readonly Color[] CardColors =
        [Rgb(0xFFD166), Rgb(0x8ED1FC), Rgb(0xF7A1C4), Rgb(0x9BE39B), Rgb(0xC7B3FF)];

    private static readonly string[] PosterPictures = ["gem", "star", "heart", "chest", "shield", "dragon", "bow", "coin"];

    private const string CloseIn = "Close in {0}";
    private const string RewardIn = "Reward in {0}";
    private const string RewardEarned = "Reward earned!";
    private const string Tagline = "Tap to find out more";
    private const string CallToAction = "PLAY NOW";
    private const string HouseBanner = "More free games from our studio";

    private readonly SceneObject _fullscreen;
    private readonly Image _card;
    private readonly Text _advertiser;
    private readonly Image _poster;
    private readonly Text _tagline;
    private readonly Text _callToAction;
    private readonly Text _countdown;
    private readonly SceneObject _timer;
    private readonly SceneObject _progress;
    private readonly Image _progressFill;
    private readonly SceneObject _close;
    private readonly RectTransform _bannerRect;
    private readonly Text _bannerAdvertiser;
    private readonly Text _bannerBadge;
    private readonly SceneObject _debugger;
    private readonly Text _debuggerReport;
    private int _shownSeconds = -1;

    public AdOverlay(Transform parent, Action onCardClick, Action onClose, Action onBannerClick)
    {
        var canvas = Node("AdCanvas", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        canvas.sceneObject.AddComponent<Canvas>().sortingOrder = SORTING_ORDER;
        canvas.sceneObject.AddComponent<CanvasScaler>().referenceResolution = ReferenceResolution;

        _bannerRect = Node("Banner", canvas, new(0, 0), new(1, 0), new(0, 10), new(-20, 140), new(0.5f, 0));
        Picture(_bannerRect, Rgb(0xF4F1E8), "panel", raycast: true);
        _bannerRect.sceneObject.AddComponent<Button>().onClick.AddListener(onBannerClick);
        var bannerBadge = Node("Badge", _bannerRect, new(0, 0.5f), new(0, 0.5f), new(24, 0), new(110, 76), new(0, 0.5f));
        Picture(bannerBadge, Rgb(0xFFC83D), "panel", raycast: false);
        _bannerBadge = Label(Node("Label", bannerBadge, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "AD", 48, bold: true, Rgb(0x1E2A4A));
        _bannerAdvertiser = Label(Node("Advertiser", _bannerRect, Vector2.Zero, Vector2.One, new(60, 0), new(-200, 0)), "", 56, bold: true, Rgb(0x1E2A4A));
        _bannerRect.sceneObject.SetActive(false);

        var cover = Node("Fullscreen", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Picture(cover, Rgb(0x0B0F1E, 0xE0), null, raycast: true);
        _fullscreen = cover.sceneObject;

        var card = Node("Card", cover, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 50), new(1040, 1380));
        _card = Picture(card, CardColors[0], "panel", raycast: true);
        card.sceneObject.AddComponent<Button>().onClick.AddListener(onCardClick);
        _advertiser = Label(Node("Advertiser", card, new(0, 1), new(1, 1), new(0, -230), new(-80, 170)), "", 104, bold: true, Rgb(0x1E2A4A));
        var frame = Node("Picture", card, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(560, 560));
        Picture(frame, Rgb(0xFFFFFF, 0xCC), "circle", raycast: false);
        _poster = Picture(Node("Art", frame, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400)), Color.white, PosterPictures[0], raycast: false);
        _tagline = Label(Node("Tagline", card, new(0, 0), new(1, 0), new(0, 400), new(-80, 120)), "", 62, bold: false, Rgb(0x1E2A4A));
        var cta = Node("CallToAction", card, new(0.5f, 0), new(0.5f, 0), new(0, 110), new(700, 190), new(0.5f, 0));
        Picture(cta, Rgb(0x3FBF5A), "button", raycast: true);
        cta.sceneObject.AddComponent<Button>().onClick.AddListener(onCardClick);
        _callToAction = Label(Node("Label", cta, Vector2.Zero, Vector2.One, new(0, 8), new(-40, 0)), "", 84, bold: true, Color.white);
        _callToAction.outline = true;

        var timer = Node("Timer", card, new(1, 1), new(1, 1), new(-30, -30), new(420, 90), new(1, 1));
        Picture(timer, Rgb(0x1E2A4A, 0xB0), "bar", raycast: false);
        _countdown = Label(Node("Countdown", timer, Vector2.Zero, Vector2.One, Vector2.Zero, new(-30, -10)), "", 54, bold: true, Color.white);
        _timer = timer.sceneObject;

        var badge = Node("Badge", cover, new(0, 1), new(0, 1), new(50, -50), new(180, 110), new(0, 1));
        Picture(badge, Rgb(0xFFC83D), "panel", raycast: false);
        Label(Node("Label", badge, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "AD", 70, bold: true, Rgb(0x1E2A4A));

        var progress = Node("Progress", cover, new(0.5f, 0), new(0.5f, 0), new(0, 230), new(1000, 56));
        Picture(progress, Rgb(0xFFFFFF, 0x40), "bar", raycast: false);
        _progressFill = Picture(Node("Fill", progress, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Rgb(0x4CD964), "bar", raycast: false);
        _progressFill.fillMethod = FillMethod.Horizontal;
        _progress = progress.sceneObject;

        var close = Node("Close", cover, new(1, 1), new(1, 1), new(-50, -50), new(150, 150), new(1, 1));
        Picture(close, Color.white, "circle", raycast: true);
        close.sceneObject.AddComponent<Button>().onClick.AddListener(onClose);
        Picture(Node("Glyph", close, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(84, 84)), Rgb(0x1E2A4A), "close", raycast: false);
        _close = close.sceneObject;
        _fullscreen.SetActive(false);

        var debugger = Node("Debugger", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Picture(debugger, Rgb(0x10162B, 0xF4), null, raycast: true);
        Label(Node("Title", debugger, new(0, 1), new(1, 1), new(0, -200), new(-100, 140)), "Mediation debugger", 84, bold: true, Color.white);
        _debuggerReport = Label(Node("Report", debugger, new(0, 0), new(1, 1), new(0, -60), new(-140, -700)), "", 56, bold: false, Color.white);
        _debuggerReport.alignment = TextAnchor.UpperLeft;
        var done = Node("Close", debugger, new(0.5f, 0), new(0.5f, 0), new(0, 160), new(520, 170), new(0.5f, 0));
        Picture(done, Rgb(0x4CD964), "button", raycast: true);
        done.sceneObject.AddComponent<Button>().onClick.AddListener(() => _debugger!.SetActive(false));
        Label(Node("Label", done, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "CLOSE", 72, bold: true, Color.white);
        _debugger = debugger.sceneObject;
        _debugger.SetActive(false);
    }

    public bool fullscreenShown => _fullscreen.activeSelf;
    public bool closeShown => _close.activeSelf;
    public bool bannerShown => _bannerRect.sceneObject.activeSelf;
    public string countdown => _countdown.text;
    public float progress => _progressFill.fillAmount;
    public bool debuggerShown => _debugger.activeSelf;
    public string debuggerReport => _debuggerReport.text;

    /// <summary>Opens the debugging screen with <paramref name="report"/>, one fact a line.</summary>
    public void ShowDebugger(string report)
    {
        _debuggerReport.text = report;
        _debugger.SetActive(true);
    }

    /// <summary>Opens the full-screen ad; a rewarded video shows its progress bar and its close button from the start.</summary>
    public void ShowFullscreen(string advertiser, int look, bool rewarded)
    {
        _advertiser.text = advertiser;
        _card.color = CardColors[look % CardColors.Length];
        _poster.sprite = Sprite.Named(PosterPictures[Stable(advertiser) % PosterPictures.Length]);
        _tagline.text = Translate(Tagline);
        _callToAction.text = Translate(CallToAction);
        _progress.SetActive(rewarded);
        _progressFill.fillAmount = 0f;
        _close.SetActive(rewarded);
        _countdown.text = "";
        _timer.SetActive(false);
        _shownSeconds = -1;
        _fullscreen.SetActive(true);
    }

    public void HideFullscreen() => _fullscreen.SetActive(false);

    /// <summary>An interstitial's countdown to its close button, which appears when it reaches zero.</summary>
    public void ShowCloseCountdown(float secondsLeft)
    {
        if (secondsLeft <= 0f)
        {
            if (_close.activeSelf) return;
            _countdown.text = "";
            _timer.SetActive(false);
            _close.SetActive(true);
            return;
        }
        SetSeconds(CloseIn, secondsLeft);
    }

    /// <summary>A rewarded video's progress, 0..1, with the seconds left until the reward.</summary>
    public void ShowRewardProgress(float share, float secondsLeft)
    {
        _progressFill.fillAmount = Math.Clamp(share, 0f, 1f);
        if (secondsLeft > 0f) SetSeconds(RewardIn, secondsLeft);
        else if (_shownSeconds != 0)
        {
            _shownSeconds = 0;
            _countdown.text = Translate(RewardEarned);
            _timer.SetActive(true);
        }
    }

    public void PlaceBanner(BannerPosition position)
    {
        var top = position == BannerPosition.TopCenter ? 1f : 0f;
        _bannerRect.anchorMin = new(0, top);
        _bannerRect.anchorMax = new(1, top);
        _bannerRect.pivot = new(0.5f, top);
        _bannerRect.anchoredPosition = new(0, top > 0 ? -10 : 10);
    }

    /// <summary>Shows the banner with <paramref name="advertiser"/>'s ad, or the house banner while no ad has loaded.</summary>
    public void ShowBanner(bool shown, string? advertiser)
    {
        _bannerAdvertiser.text = advertiser ?? Translate(HouseBanner);
        _bannerBadge.text = advertiser is null ? "\u2605" : "AD";
        _bannerRect.sceneObject.SetActive(shown);
    }

    // The text changes once a second, not every frame.
    private void SetSeconds(string format, float secondsLeft)
    {
        var seconds = (int)MathF.Ceiling(secondsLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.text = string.Format(CultureInfo.InvariantCulture, Translate(format), seconds);
        _timer.SetActive(true);
    }

    // The game's table for the current language; the English text when it has none.
    private static string Translate(string text) => FDBehaviour.FDMANAGER?.i18nManager?.GetString(text) ?? text;

    // The same advertiser always gets the same picture, in every run.
    private static int Stable(string text)
    {
        var sum = 0;
        foreach (var c in text) sum += c;
        return sum;
    }

    private static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var rect = (RectTransform)Engine.Engine.Require.CreateObject(name, parent, isRectTransform: true).transform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot ?? new(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private static Image Picture(RectTransform rect, Color color, string? sprite, bool raycast)
    {
        var image = rect.sceneObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = raycast;
        if (sprite is not null) image.sprite = Sprite.Named(sprite);
        return image;
    }

    private static Text Label(RectTransform rect, string text, float size, bool bold, Color color)
    {
        var label = rect.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    private static Color Rgb(int rgb, int alpha = 0xFF) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha / 255f);
}

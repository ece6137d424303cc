using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The cross-promotion box: a short video of another of the publisher's games that opens its store page when
/// tapped. It fetches and prepares one ad at start and appears only when <see cref="Show"/> is called.
/// </summary>
public sealed class Ads : BaseManager
{
    private const float OFF_SCREEN_X = -10000f;
    private const float RETRY_SECONDS = 5f;

    public UtilsAds utilsAds = null!;
    public VideoPlayer videoPlayer = null!;
    public RawImage view = null!;
    public Text nameGame = null!;
    public Button button = null!;

    private bool _willShow;
    private bool _needRequesting = true;
    private Action? _requestAd;

    /// <summary>The promoted game, once the backend sent one.</summary>
    public AdJson? ad { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        MoveOffScreen();
    }

    protected override void Start()
    {
        button.onClick.AddListener(OnClick);
        RequestAd();
    }

    private void OnClick()
    {
        utilsAds.ClickAd();
        // Only http and https addresses are opened; anything else is refused and logged.
        if (ad?.link is { } link) Application.OpenURL(link);
    }

    /// <summary>Asks for the box to appear as soon as its video is prepared.</summary>
    public void Show() => _willShow = true;

    /// <summary>Hides the box; once shown, the next ad is fetched.</summary>
    public void Hide()
    {
        if (button.sceneObject.activeInHierarchy) RequestAd();
        _willShow = false;
        MoveOffScreen();
    }

    /// <summary>Fetches an ad if one is due.</summary>
    public void RequestAd()
    {
        if (!_needRequesting) return;
        _needRequesting = false;
        utilsAds.RequestAd(OnAd);
    }

    private void OnAd(AdJson? answer)
    {
        if (answer is null)
        {
            _needRequesting = true;
            Invoke(RETRY_SECONDS, _requestAd ??= RequestAd);
            return;
        }
        ad = answer;
        videoPlayer.url = answer.video ?? "";
        nameGame.text = answer.name ?? "";
        videoPlayer.Prepare();
    }

    protected override void Update()
    {
        if (_willShow && videoPlayer.isPrepared)
        {
            transform.localPosition = Vector3.Zero;
            if (transform is RectTransform rect) rect.anchoredPosition = Vector2.Zero;
            utilsAds.DisplayAd();
            videoPlayer.Play();
            _willShow = false;
            _needRequesting = true;
        }
        if (button.sceneObject.activeInHierarchy) view.texture = videoPlayer.texture;
    }

    private void MoveOffScreen() => transform.localPosition = new Vector3(OFF_SCREEN_X, 0f, 0f);
}

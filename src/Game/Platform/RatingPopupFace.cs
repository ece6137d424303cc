using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// What the local rating popup looks like: a dialog over the game, shown exactly while the popup is, with its
/// three answers. Rating opens the store page and is never asked again, later closes it until a later run,
/// never closes it for good; every answer gives the interstitials back.
/// </summary>
public sealed class RatingPopupFace : Behaviour
{
    public SceneObject canvas = null!;
    public Button bRate = null!;
    public Button bLater = null!;
    public Button bNever = null!;

    private LocalRatingPopup? _popup;

    protected override void Awake()
    {
        canvas.SetActive(false);
        bRate.onClick.AddListener(() => _popup?.Rate());
        bLater.onClick.AddListener(() => _popup?.Later());
        bNever.onClick.AddListener(() => _popup?.Never());
    }

    protected override void Update()
    {
        _popup = GetComponent<RateManager>()?.popup as LocalRatingPopup;
        var showing = _popup?.isShowing == true;
        if (canvas.activeSelf != showing) canvas.SetActive(showing);
    }
}

using System.Globalization;
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// A floating gold label over an enemy: pays the amount at once, then rises and fades. A label that has just
/// started takes further amounts into its sum, its own enemy's and those of enemies standing where their labels
/// would cover it, so a packed fight shows one growing sum per spot instead of a stack of numbers; once a map
/// shows <see cref="MaxShown"/> labels, more gold is paid without one.
/// </summary>
public sealed class PopUpGold : PlayKit.FDBehaviour
{
    public const int MaxShown = 12;

    /// <summary>How long after it starts a label still adds what the same enemy pays.</summary>
    public const float MergeSeconds = 0.35f;

    /// <summary>
    /// How far apart across the field, and along it, two enemies stand when their labels would cover each other
    /// at the play camera: a label is 2.6 units wide, and one farther up the road shows a little higher.
    /// </summary>
    public const float CoverWidth = 2.6f;
    public const float CoverDepth = 2.4f;

    private RichText _tPopUpGold = null!;
    private Image _iPopUpGold = null!;
    private Canvas? _canvas;
    private WorldCamFront? _front;
    private Vector3 _startPosition;
    private int _shownIncome = -1;
    private Action? _backToStart;
    private Map? _countedOn;
    private float _shownAt;
    private int _amount;

    protected override void Awake()
    {
        base.Awake();
        _tPopUpGold = GetComponentInChildren<RichText>()!;
        _iPopUpGold = GetComponentInChildren<Image>()!;
        _canvas = GetComponent<Canvas>();
        _front = GetComponent<WorldCamFront>();
        // Faded out, the label shrinks back to nothing, as a new one starts, so the interface passes skip it.
        _backToStart = () =>
        {
            transform.position = _startPosition;
            transform.localScale = Vector3.Zero;
            Uncount();
            SwitchPanel(false);
        };
        SwitchPanel(transform.localScale != Vector3.Zero);
    }

    // A label shrunk to nothing shows nothing: its panel is switched off, so the crowd's idle labels cost neither
    // the interface's layout nor a turn to the camera every frame.
    private void SwitchPanel(bool on)
    {
        if (_canvas is not null) _canvas.enabled = on;
        if (_front is not null) _front.enabled = on;
    }

    /// <summary>Whether the label is showing and young enough to add another amount to its sum.</summary>
    public bool TakesMore => _countedOn is not null && Time.time - _shownAt < MergeSeconds;

    /// <summary>
    /// Adds <paramref name="incomeValue"/> to the gold balance and shows it at <paramref name="startPosition"/>: on its
    /// own, or added to the sum this label shows while it <see cref="TakesMore"/>, or to the young label of an enemy
    /// beside it that it would cover; not at all while the map already shows <see cref="MaxShown"/> labels.
    /// </summary>
    public void PopUpGoldUI(Vector3 startPosition, int incomeValue)
    {
        CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, incomeValue);
        if (TakesMore)
        {
            Add(incomeValue);
            return;
        }
        var map = GAME?.map;
        if (map is null) return;
        if (Covering(map.goldLabels, startPosition) is { } neighbour)
        {
            neighbour.Add(incomeValue);
            return;
        }
        if (_countedOn is null)
        {
            if (map.goldLabelsShowing >= MaxShown) return;
            map.goldLabels.Add(this);
            _countedOn = map;
        }
        _amount = incomeValue;
        _shownAt = Time.time;
        Show(startPosition);
    }

    // A young label of another enemy that a label starting at this spot would cover.
    private static PopUpGold? Covering(List<PopUpGold> showing, Vector3 at)
    {
        foreach (var label in showing)
            if (label.TakesMore && MathF.Abs(label._startPosition.X - at.X) < CoverWidth && MathF.Abs(label._startPosition.Z - at.Z) < CoverDepth)
                return label;
        return null;
    }

    private void Add(int incomeValue)
    {
        _amount = (int)Math.Clamp((long)_amount + incomeValue, int.MinValue, int.MaxValue);
        _shownAt = Time.time;
        Show(_startPosition);
    }

    /// <summary>
    /// Writes the sum into the label's text, once a frame from its map's late step: a label that takes several
    /// blows in one frame makes one string, not one a blow.
    /// </summary>
    internal void WriteAmount()
    {
        if (_amount == _shownIncome) return;
        _shownIncome = _amount;
        _tPopUpGold.text = _amount.ToString(CultureInfo.InvariantCulture);
    }

    private void Show(Vector3 startPosition)
    {
        StopTweens();
        SwitchPanel(true);
        _startPosition = startPosition;
        transform.position = startPosition;
        transform.localScale = Vector3.Zero;
        _tPopUpGold.color = _tPopUpGold.color.WithAlpha(1f);
        _iPopUpGold.color = _iPopUpGold.color.WithAlpha(1f);
        transform.MoveYTo(startPosition.Y + 3.5f, 0.75f).SetEase(Ease.Linear);
        transform.ScaleTo(0.01f, 0.25f).SetEase(Ease.OutSine);
        _iPopUpGold.FadeTo(0f, 0.25f).SetDelay(0.5f).SetEase(Ease.Linear);
        _tPopUpGold.FadeTo(0f, 0.25f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(_backToStart!);
    }

    protected override void OnDestroy()
    {
        StopTweens();
        Uncount();
        base.OnDestroy();
    }

    private void Uncount()
    {
        if (_countedOn is null) return;
        if (_countedOn.IsAlive()) _countedOn.goldLabels.Remove(this);
        _countedOn = null;
    }

    private void StopTweens()
    {
        Tweens.Kill(transform);
        if (_iPopUpGold.IsAlive()) Tweens.Kill(_iPopUpGold);
        if (_tPopUpGold.IsAlive()) Tweens.Kill(_tPopUpGold);
    }
}

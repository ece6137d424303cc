using System.Globalization;
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>A floating gold label over an enemy: pays the amount at once, then rises and fades.</summary>
public sealed class PopUpGold : PlayKit.FDBehaviour
{
    private RichText _tPopUpGold = null!;
    private Image _iPopUpGold = null!;
    private Vector3 _startPosition;
    private int _shownIncome = -1;
    private Action? _backToStart;

    protected override void Awake()
    {
        base.Awake();
        _tPopUpGold = GetComponentInChildren<RichText>()!;
        _iPopUpGold = GetComponentInChildren<Image>()!;
        // Faded out, the label shrinks back to nothing, as a new one starts, so the interface passes skip it.
        _backToStart = () =>
        {
            transform.position = _startPosition;
            transform.localScale = Vector3.Zero;
        };
    }

    /// <summary>Shows <paramref name="incomeValue"/> at <paramref name="startPosition"/> and adds it to the gold balance.</summary>
    public void PopUpGoldUI(Vector3 startPosition, int incomeValue)
    {
        StopTweens();
        _startPosition = startPosition;
        transform.position = startPosition;
        transform.localScale = Vector3.Zero;
        _tPopUpGold.color = _tPopUpGold.color.WithAlpha(1f);
        _iPopUpGold.color = _iPopUpGold.color.WithAlpha(1f);
        if (incomeValue != _shownIncome)
        {
            _shownIncome = incomeValue;
            _tPopUpGold.text = incomeValue.ToString(CultureInfo.InvariantCulture);
        }
        CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, incomeValue);
        transform.MoveYTo(startPosition.Y + 3.5f, 0.75f).SetEase(Ease.Linear);
        transform.ScaleTo(0.01f, 0.25f).SetEase(Ease.OutSine);
        _iPopUpGold.FadeTo(0f, 0.25f).SetDelay(0.5f).SetEase(Ease.Linear);
        _tPopUpGold.FadeTo(0f, 0.25f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(_backToStart!);
    }

    protected override void OnDestroy()
    {
        StopTweens();
        base.OnDestroy();
    }

    private void StopTweens()
    {
        Tweens.Kill(transform);
        if (_iPopUpGold.IsAlive()) Tweens.Kill(_iPopUpGold);
        if (_tPopUpGold.IsAlive()) Tweens.Kill(_tPopUpGold);
    }
}

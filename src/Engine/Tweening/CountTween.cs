namespace Fendrel.Engine;

/// <summary>Counts a label between two whole numbers, writing its text only when the number shown changes.</summary>
internal sealed class CountTween : TweenRun
{
    private Text _label = null!;
    private int _from;
    private int _to;
    private int _shown;

    /// <summary>Sets the tween up for a label that already shows <paramref name="from"/>.</summary>
    public CountTween Init(Text label, int from, int to, float duration)
    {
        Reset(duration, label);
        (_label, _from, _to, _shown) = (label, from, to, from);
        return this;
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void Apply(float t)
    {
        var value = t == 1f ? _to : t == 0f ? _from : Interpolators.Int(_from, _to, t);
        if (value == _shown) return;
        _shown = value;
        _label.text = WidgetTweenExtensions.FormatThousands(value);
    }

    internal override void Release()
    {
        base.Release();
        _label = null!;
    }
}

namespace Fendrel.Engine;

/// <summary>
/// A gauge showing <see cref="value"/> between <see cref="minValue"/> and <see cref="maxValue"/>: the fill
/// rectangle spans from the left of its parent to the value's share of the width.
/// </summary>
public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    [SerializeField] private float _value;
    public RectTransform? fillRect;
    [NonSerialized] public WidgetEvent<float> onValueChanged = new();

    /// <summary>Always within [minValue, maxValue]; a change tells <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => Clamp(_value);
        set
        {
            var clamped = Clamp(value);
            var old = Clamp(_value);
            _value = clamped;
            UpdateFill();
            if (clamped != old) onValueChanged.Invoke(clamped);
        }
    }

    /// <summary>The value's place between the ends, 0..1 (0 when the ends meet).</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue)
    {
        _value = Clamp(newValue);
        UpdateFill();
    }

    protected internal override void Awake() => UpdateFill();

    internal void UpdateFill()
    {
        if (fillRect is null || fillRect.isDestroyed) return;
        fillRect.anchorMin = new(0f, fillRect.anchorMin.Y);
        fillRect.anchorMax = new(normalizedValue, fillRect.anchorMax.Y);
    }

    private float Clamp(float v) => MathF.Min(MathF.Max(v, minValue), MathF.Max(minValue, maxValue));
}

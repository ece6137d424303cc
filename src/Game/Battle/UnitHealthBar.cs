using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// A health bar over a unit (the bosses carry one): its slider shows the share of health left while the unit
/// lives, and the bar shrinks to nothing once it dies. In a pack of bosses a bar that a nearer boss's bar would
/// cover on screen gives way to it, so the pack shows a few bars apart instead of a stack of red.
/// </summary>
public sealed class UnitHealthBar : PlayKit.FDBehaviour
{
    /// <summary>How far apart on screen, in bar heights, two bars must stand to both show.</summary>
    private const float RowsApart = 3f;

    /// <summary>Bars closer in depth than this (metres) keep their order by the bosses' arrival, so a jostling pack keeps its bars.</summary>
    private const float DepthMargin = 1f;

    /// <summary>How much farther apart a bar that gave way waits for before it shows again, so a jostling pack does not flicker.</summary>
    private const float ShowAgainApart = 1.5f;

    public Slider? slider;
    private UnitBase? _unit;
    private Vector3 _shownScale;
    private Map? _countedOn;
    private bool _givenWay;

    protected override void Awake()
    {
        base.Awake();
        _unit = sceneObject.GetComponentInParent<UnitBase>();
        _shownScale = transform.localScale;
        if (_unit is null) Log.Warning($"{sceneObject.name}: UnitHealthBar needs a unit above it");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _countedOn = GAME?.map;
        _countedOn?.healthBars.Add(this);
    }

    protected override void OnDisable()
    {
        Uncount();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Uncount();
        base.OnDestroy();
    }

    private bool Lives => _unit is not null && _unit.state != UnitBase.States.Die && _unit.currentHealthPoint > 0;

    // After the agents have walked, so the bars are chosen where the frame draws them.
    protected override void LateUpdate()
    {
        if (_unit is null || slider is null) return;
        var lives = Lives;
        _givenWay = lives && CoveredByANearerBar(_givenWay ? ShowAgainApart : 1f);
        if (!lives || _givenWay)
        {
            transform.localScale = Vector3.Zero;
            return;
        }
        transform.localScale = _shownScale;
        var share = _unit.maxHealthPoint > 0 ? _unit.currentHealthPoint / (float)_unit.maxHealthPoint : 0f;
        if (slider.normalizedValue != share) slider.SetValueWithoutNotify(slider.minValue + share * (slider.maxValue - slider.minValue));
    }

    // Another living unit's bar nearer the camera that overlaps this one where the camera sees them, its size
    // taken <paramref name="apart"/> times.
    private bool CoveredByANearerBar(float apart)
    {
        if (_countedOn is null || CAM?.fdCamera is not { } camera || transform is not RectTransform rect) return false;
        var view = camera.transform;
        var (right, up, forward) = (view.right, view.up, view.forward);
        // Measured at the bar's shown scale: a bar that gave way last frame has none now.
        var size = rect.sizeDelta * ((transform.parent?.lossyScale.X ?? 1f) * _shownScale.X * apart);
        var at = transform.position;
        var bars = _countedOn.healthBars;
        var arrival = bars.IndexOf(this);
        for (var i = 0; i < bars.Count; i++)
        {
            var other = bars[i];
            if (other == this || !other.Lives) continue;
            var between = other.transform.position - at;
            var depth = Vector3.Dot(between, forward);
            if (depth > DepthMargin || (depth >= -DepthMargin && i > arrival)) continue;
            if (MathF.Abs(Vector3.Dot(between, right)) < size.X && MathF.Abs(Vector3.Dot(between, up)) < size.Y * RowsApart) return true;
        }
        return false;
    }

    private void Uncount()
    {
        if (_countedOn is null) return;
        if (_countedOn.IsAlive()) _countedOn.healthBars.Remove(this);
        _countedOn = null;
    }
}

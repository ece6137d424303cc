using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// A health bar over a unit (the bosses carry one): its slider shows the share of health left while the unit
/// lives, and the bar shrinks to nothing once it dies.
/// </summary>
public sealed class UnitHealthBar : PlayKit.FDBehaviour
{
    public Slider? slider;
    private UnitBase? _unit;

    protected override void Awake()
    {
        base.Awake();
        _unit = sceneObject.GetComponentInParent<UnitBase>();
        if (_unit is null) Log.Warning($"{sceneObject.name}: UnitHealthBar needs a unit above it");
    }

    protected override void Update()
    {
        if (_unit is null || slider is null) return;
        if (_unit.state == UnitBase.States.Die || _unit.currentHealthPoint <= 0)
        {
            transform.localScale = Vector3.Zero;
            return;
        }
        var share = _unit.maxHealthPoint > 0 ? _unit.currentHealthPoint / (float)_unit.maxHealthPoint : 0f;
        if (slider.normalizedValue != share) slider.SetValueWithoutNotify(slider.minValue + share * (slider.maxValue - slider.minValue));
    }
}

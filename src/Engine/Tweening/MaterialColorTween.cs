/*
 * Blends a material's colour from the value CaptureStart reads to the one given to Init.
 */
namespace Fendrel.Engine;

/// <summary>Tweens a material's colour from the colour at the start.</summary>
internal sealed class MaterialColorTween : TweenRun
{
    private Material _material = null!;
    private Color _start;
    private Color _end;

    public MaterialColorTween Init(Material material, Color end, float duration)
    {
        Reset(duration, material);
        (_material, _end) = (material, end);
        return this;
    }

    private protected override void CaptureStart() => _start = _material.color;

    /// <summary>
    /// Both ends write the stored colours themselves, so interpolation rounding cannot leave the
    /// result slightly off.
    /// </summary>
    private protected override void Apply(float t) =>
        _material.color = t == 1f ? _end : t == 0f ? _start : Interpolators.Color(_start, _end, t);

    internal override void Release()
    {
        base.Release();
        // Drops the reference so a released tween does not keep the material alive.
        _material = null!;
    }
}

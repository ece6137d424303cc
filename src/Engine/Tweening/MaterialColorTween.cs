namespace Fendrel.Engine;

/// <summary>Tweens a material's colour from the colour at the start: one object per tween, since every hit flashes one.</summary>
internal sealed class MaterialColorTween(Material material, Color end, float duration) : Tween(duration, material)
{
    private Color _start;

    private protected override void CaptureStart() => _start = material.color;

    private protected override void Apply(float t) =>
        material.color = t == 1f ? end : t == 0f ? _start : Interpolators.Color(_start, end, t);
}

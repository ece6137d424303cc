using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Moves along the straight path to a world point with hops of a given height on top, landing exactly on it.</summary>
internal sealed class JumpTween(Transform transform, Vector3 end, float height, int jumps, float duration)
    : Tween(duration, transform)
{
    private Vector3 _start;

    private protected override void CaptureStart() => _start = transform.position;

    private protected override void Apply(float t)
    {
        if (t == 1f)
        {
            transform.position = end;
            return;
        }
        var hops = t * jumps;
        var hop = Math.Clamp(MathF.Floor(hops), 0f, jumps - 1);
        var phase = hops - hop;
        var lift = 4f * height * phase * (1f - phase);
        transform.position = _start + (end - _start) * t + new Vector3(0f, lift, 0f);
    }
}

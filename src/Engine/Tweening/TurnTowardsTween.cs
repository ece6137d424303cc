using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Turns about the vertical axis to face a world point, from the rotation at the start: one object per
/// tween, since units start one with every blow.
/// </summary>
internal sealed class TurnTowardsTween(Transform transform, Vector3 point, float duration) : Tween(duration, transform)
{
    private Quaternion _start;
    private Quaternion _end;

    private protected override void CaptureStart()
    {
        _start = transform.rotation;
        _end = TransformTweenExtensions.YawTowards(_start, point - transform.position);
    }

    private protected override void Apply(float t) =>
        transform.rotation = t == 1f ? _end : t == 0f ? _start : Interpolators.Quaternion(_start, _end, t);
}

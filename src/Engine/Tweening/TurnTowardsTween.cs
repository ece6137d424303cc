/*
 * Fixes both rotations in CaptureStart, then Apply only blends between them along the shorter arc.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Turns about the vertical axis to face a world point, from the rotation at the start.</summary>
internal sealed class TurnTowardsTween : TweenRun
{
    private Transform _transform = null!;
    private Vector3 _point;
    private Quaternion _start;
    private Quaternion _end;

    public TurnTowardsTween Init(Transform transform, Vector3 point, float duration)
    {
        Reset(duration, transform);
        (_transform, _point) = (transform, point);
        return this;
    }

    private protected override void CaptureStart()
    {
        _start = _transform.rotation;
        // Computed once from the position at the start, so moving the transform during the tween
        // does not re-aim it. A point straight above or below yields _start, hence no turn.
        _end = TransformTweenExtensions.YawTowards(_start, _point - _transform.position);
    }

    private protected override void Apply(float t) =>
        _transform.rotation = t == 1f ? _end : t == 0f ? _start : Interpolators.Quaternion(_start, _end, t);

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }
}

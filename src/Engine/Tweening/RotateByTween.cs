using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Turns by an angle about an axis relative to the rotation at the start, so a full turn is a real spin.</summary>
internal sealed class RotateByTween : TweenRun
{
    private Transform _transform = null!;
    private Vector3 _axis;
    private float _degrees;
    private Space _space;
    private Quaternion _start;

    public RotateByTween Init(Transform transform, Vector3 axis, float degrees, Space space, float duration)
    {
        Reset(duration, transform);
        (_transform, _axis, _degrees, _space) = (transform, axis, degrees, space);
        return this;
    }

    private protected override void CaptureStart() => _start = _transform.rotation;

    private protected override void Apply(float t)
    {
        var turn = Quaternion.CreateFromAxisAngle(_axis, _degrees * t * (MathF.PI / 180f));
        _transform.rotation = Quaternion.Normalize(_space == Space.World ? turn * _start : _start * turn);
    }

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }
}

using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Turns by an angle about an axis relative to the rotation at the start, so a full turn is a real spin.</summary>
internal sealed class RotateByTween(Transform transform, Vector3 axis, float degrees, Space space, float duration)
    : Tween(duration, transform)
{
    private Quaternion _start;

    private protected override void CaptureStart() => _start = transform.rotation;

    private protected override void Apply(float t)
    {
        var turn = Quaternion.CreateFromAxisAngle(axis, degrees * t * (MathF.PI / 180f));
        transform.rotation = Quaternion.Normalize(space == Space.World ? turn * _start : _start * turn);
    }
}

using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Tweens of a transform's placement. Each is keyed by the transform and ends with its object.</summary>
public static class TransformTweenExtensions
{
    public static Tween ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Tween.Member(transform, static t => t.localScale, static (t, v) => t.localScale = v, end, Interpolators.Vector3, duration);

    /// <summary>Moves the world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        Tween.Member(transform, static t => t.position, static (t, v) => t.position = v, end, Interpolators.Vector3, duration);

    /// <summary>Moves the world x only; other tweens may move the other axes meanwhile.</summary>
    public static Tween MoveXTo(this Transform transform, float end, float duration) =>
        Tween.Member(transform, static t => t.position.X, static (t, v) => t.position = t.position with { X = v }, end, Interpolators.Float, duration);

    /// <summary>Moves the world y only; other tweens may move the other axes meanwhile.</summary>
    public static Tween MoveYTo(this Transform transform, float end, float duration) =>
        Tween.Member(transform, static t => t.position.Y, static (t, v) => t.position = t.position with { Y = v }, end, Interpolators.Float, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Tween.Member(transform, static t => t.localPosition, static (t, v) => t.localPosition = v, end, Interpolators.Vector3, duration);

    public static Tween LocalMoveYTo(this Transform transform, float end, float duration) =>
        Tween.Member(transform, static t => t.localPosition.Y, static (t, v) => t.localPosition = t.localPosition with { Y = v }, end, Interpolators.Float, duration);

    /// <summary>Turns the world rotation to euler angles in degrees, each axis the shorter way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 euler, float duration) =>
        Tween.Start(Tween.Rent<ValueTween<Vector3>>().Init(() => transform.eulerAngles, v => transform.eulerAngles = v, euler,
            Interpolators.Vector3, duration, transform, start => ShortestEuler(start, euler)));

    /// <summary>Turns the local rotation to euler angles in degrees, each axis the shorter way round.</summary>
    public static Tween RotateToLocal(this Transform transform, Vector3 euler, float duration) =>
        Tween.Start(Tween.Rent<ValueTween<Vector3>>().Init(() => transform.localEulerAngles, v => transform.localEulerAngles = v, euler,
            Interpolators.Vector3, duration, transform, start => ShortestEuler(start, euler)));

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shorter arc.</summary>
    public static Tween RotateToQuaternion(this Transform transform, Quaternion end, float duration) =>
        Tween.Member(transform, static t => t.rotation, static (t, v) => t.rotation = v, end, Interpolators.Quaternion, duration);

    /// <summary>
    /// Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in world space or in the
    /// object's own frame, relative to the rotation at the start: +360 is one full spin.
    /// </summary>
    public static Tween RotateBy(this Transform transform, Vector3 axis, float degrees, Space space, float duration)
    {
        if (axis.LengthSquared() < 1e-12f || !float.IsFinite(axis.LengthSquared()))
        {
            Log.Warning($"RotateBy of {transform} needs a non-zero axis, not {axis}; it will not turn");
            axis = Vector3.UnitY;
            degrees = 0f;
        }
        return Tween.Start(Tween.Rent<RotateByTween>().Init(transform, Vector3.Normalize(axis), degrees, space, duration));
    }

    /// <summary>Turns about the vertical axis only until the forward direction faces <paramref name="point"/> seen from above.</summary>
    public static Tween TurnTowards(this Transform transform, Vector3 point, float duration) =>
        Tween.Start(Tween.Rent<TurnTowardsTween>().Init(transform, point, duration));

    /// <summary>
    /// Moves to the world point <paramref name="end"/> along the straight path with <paramref name="jumps"/>
    /// hops of <paramref name="height"/> on top, and lands exactly on it.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        if (jumps < 1)
        {
            Log.Warning($"JumpTo of {transform} needs at least one jump, not {jumps}; using 1");
            jumps = 1;
        }
        return Tween.Start(Tween.Rent<JumpTween>().Init(transform, end, height, jumps, duration));
    }

    private static Vector3 ShortestEuler(Vector3 from, Vector3 to) => new(
        from.X + EulerAngles.DeltaAngle(from.X, to.X),
        from.Y + EulerAngles.DeltaAngle(from.Y, to.Y),
        from.Z + EulerAngles.DeltaAngle(from.Z, to.Z));

    internal static Quaternion YawTowards(Quaternion start, Vector3 direction)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, start);
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-12f || forward.X * forward.X + forward.Z * forward.Z < 1e-12f)
            return start;
        var turn = MathF.Atan2(direction.X, direction.Z) - MathF.Atan2(forward.X, forward.Z);
        if (turn > MathF.PI) turn -= 2f * MathF.PI;
        if (turn < -MathF.PI) turn += 2f * MathF.PI;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * start);
    }
}

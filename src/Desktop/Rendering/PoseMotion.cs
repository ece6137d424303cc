using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// The animator's poses as procedural motion of everything drawn under it: a breath while idle, a bob
/// while running, a lunge on attack and a fall on death.
/// </summary>
internal static class PoseMotion
{
    /// <summary>A world-space matrix (row-vector convention) to apply after an animated object's own placement.</summary>
    public static Matrix4x4 For(Animator animator)
    {
        var t = animator.poseTime;
        var own = animator.transform;
        // Turn about the feet: the unit's root when the animator sits on a child, else the object itself.
        var pivot = own.parent?.position ?? own.position;
        var forward = Flat(own.forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        switch (animator.pose)
        {
            case AnimationPose.Run:
            {
                var step = MathF.Abs(MathF.Sin(t * MathF.PI * 4.4f));
                var tilt = Matrix4x4.CreateFromAxisAngle(right, 0.14f);
                return About(pivot, tilt) * Matrix4x4.CreateTranslation(0f, step * 0.16f, 0f);
            }
            case AnimationPose.Attack:
            {
                var swing = animator.swingDuration > 0f ? Math.Clamp(t / animator.swingDuration, 0f, 1f) : 1f;
                var reach = MathF.Sin(swing * MathF.PI);
                var lean = Matrix4x4.CreateFromAxisAngle(right, 0.35f * reach);
                return About(pivot, lean) * Matrix4x4.CreateTranslation(forward * (0.45f * reach));
            }
            case AnimationPose.Die:
            {
                var fall = Easing.Evaluate(Ease.OutQuad, Math.Clamp(t / 0.45f, 0f, 1f));
                // Lying, the body rests on its side rather than its axis; later it sinks out of sight.
                var rest = 0.35f * own.lossyScale.Y * fall;
                var sink = Math.Clamp((t - 1.5f) / 1.5f, 0f, 1f) * (rest + 0.8f * own.lossyScale.Y);
                var topple = Matrix4x4.CreateFromAxisAngle(right, -MathF.PI / 2f * fall);
                return About(pivot, topple) * Matrix4x4.CreateTranslation(0f, rest - sink, 0f);
            }
            default:
            {
                var breath = 1f + 0.025f * MathF.Sin(t * MathF.Tau * 0.7f);
                return About(pivot, Matrix4x4.CreateScale(1f / MathF.Sqrt(breath), breath, 1f / MathF.Sqrt(breath)));
            }
        }
    }

    private static Matrix4x4 About(Vector3 pivot, Matrix4x4 m) =>
        Matrix4x4.CreateTranslation(-pivot) * m * Matrix4x4.CreateTranslation(pivot);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}

namespace Fendrel.Engine;

/// <summary>Per-target control of the running engine's tweens.</summary>
public static class Tweens
{
    private static TweenSystem System => Engine.Require.Tweens;

    /// <summary>The number of active tweens.</summary>
    public static int Count => System.Count;

    /// <summary>Stops every tween of <paramref name="target"/> where it is, or completes them; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    /// <summary>Jumps every tween of <paramref name="target"/> to its end and runs its completion; returns how many.</summary>
    public static int Complete(object target) => System.Complete(target);

    public static bool IsTweening(object target) => System.IsTweening(target);
}

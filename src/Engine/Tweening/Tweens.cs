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

    /// <summary>
    /// Keeps room for <paramref name="running"/> tweens at once of every kind a crowd uses (a spawn may
    /// call it with the size of the armies), so the fights that follow make no tween objects.
    /// </summary>
    public static void Reserve(int running) => System.Reserve(running);
}

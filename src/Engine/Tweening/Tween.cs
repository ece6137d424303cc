using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// A caller's hold on one tween: an animation of a value towards an end value. Settings chain fluently and are
/// read when the tween starts (after its delay), so they may follow the creation call in the same statement;
/// the start value is read at that moment too. The engine reuses a finished or killed tween's object for later
/// tweens, so hits and pop-ups animate without garbage; a handle kept past the end of its tween no longer
/// reaches that object: its calls do nothing but write one debug line, and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct Tween
{
    private readonly TweenRun? _run;
    private readonly int _generation;

    private Tween(TweenRun run)
    {
        _run = run;
        _generation = run.Generation;
    }

    /// <summary>The key of this tween for <see cref="Tweens.Kill"/>; a component or object target also ends it when destroyed.</summary>
    public object? target => Held?.target;

    public float duration => Held?.duration ?? 0f;

    /// <summary>True until the tween has finished, been completed or been killed.</summary>
    public bool IsActive => Held?.IsActive == true;

    /// <summary>True while the tween is active and past its delay.</summary>
    public bool IsPlaying => Held?.IsPlaying == true;

    // ---- creation -------------------------------------------------------------------------------

    /// <summary>
    /// Tweens the value that <paramref name="getter"/> reads (at the start, after any delay) and
    /// <paramref name="setter"/> writes (every frame) to <paramref name="end"/> over <paramref name="duration"/>
    /// seconds. <paramref name="target"/> is the key of per-target kills, usually the component animated;
    /// when it is a component or a scene object, its destruction ends the tween silently.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, object target) =>
        Start(Rent<ValueTween<float>>().Init(getter, setter, end, Interpolators.Float, duration, target));

    /// <summary>Tweens an integer; each frame shows the nearest whole value, and the last frame the end value exactly.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration, object target) =>
        Start(Rent<ValueTween<int>>().Init(getter, setter, end, Interpolators.Int, duration, target));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object target) =>
        Start(Rent<ValueTween<Vector2>>().Init(getter, setter, end, Interpolators.Vector2, duration, target));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object target) =>
        Start(Rent<ValueTween<Vector3>>().Init(getter, setter, end, Interpolators.Vector3, duration, target));

    /// <summary>Tweens a rotation along the shorter arc.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object target) =>
        Start(Rent<ValueTween<Quaternion>>().Init(getter, setter, end, Interpolators.Quaternion, duration, target));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object target) =>
        Start(Rent<ValueTween<Color>>().Init(getter, setter, end, Interpolators.Color, duration, target));

    internal static Tween Start(TweenRun run)
    {
        Engine.Require.Tweens.Add(run);
        return new Tween(run);
    }

    /// <summary>Tweens one member of <paramref name="subject"/>, the tween's key, through capture-free accessors.</summary>
    internal static Tween Member<TSubject, T>(TSubject subject, Func<TSubject, T> read, Action<TSubject, T> write, T end,
        Func<T, T, float, T> lerp, float duration) where TSubject : class =>
        Start(Rent<MemberTween<TSubject, T>>().Init(subject, read, write, end, lerp, duration));

    /// <summary>A tween object of kind <typeparamref name="T"/> to set up: a spare of the running engine's, or a new one.</summary>
    internal static T Rent<T>() where T : TweenRun, new() => Engine.Require.Tweens.Rent<T>();

    // ---- settings -------------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        Live(nameof(SetEase))?.SetEase(ease);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> on the tween's clock before reading the start value and moving.</summary>
    public Tween SetDelay(float seconds)
    {
        Live(nameof(SetDelay))?.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times (-1 for ever); a yoyo loop runs back the way the previous one came.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Live(nameof(SetLoops))?.SetLoops(count, type);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween finishes its last loop or is completed; replaces an earlier one.</summary>
    public Tween OnComplete(Action action)
    {
        Live(nameof(OnComplete))?.OnComplete(action);
        return this;
    }

    /// <summary>Runs on real time, so a time scale of 0 does not stop it.</summary>
    public Tween SetUnscaled()
    {
        Live(nameof(SetUnscaled))?.SetUnscaled();
        return this;
    }

    /// <summary>Ends the tween silently when <paramref name="owner"/> is destroyed.</summary>
    public Tween SetLink(SceneObject owner)
    {
        Live(nameof(SetLink))?.SetLink(owner);
        return this;
    }

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Stops where the value is and runs nothing; with <paramref name="complete"/>, does <see cref="Complete"/>.</summary>
    public void Kill(bool complete = false) => Live(nameof(Kill))?.Kill(complete);

    /// <summary>Jumps to the value the last loop ends on and runs the completion once.</summary>
    public void Complete() => Live(nameof(Complete))?.Complete();

    /// <summary>The tween this handle was given, while its object still serves it.</summary>
    private TweenRun? Held => _run is not null && _run.Generation == _generation ? _run : null;

    private TweenRun? Live(string call)
    {
        if (Held is { } run) return run;
        if (_run is not null) Log.Debug($"tween {call} ignored: that tween has ended and its object serves another one now");
        return null;
    }
}

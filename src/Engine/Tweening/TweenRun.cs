namespace Fendrel.Engine;

/// <summary>
/// The pooled object behind a <see cref="Tween"/> handle: one animation of a value towards an end value.
/// Settings are read when the run starts (after its delay), and the start value at that moment too. Once it
/// has finished or been killed, the engine reuses the object for a later tween and raises its
/// <see cref="Generation"/>, so handles to the earlier tween no longer reach it.
/// </summary>
internal abstract class TweenRun
{
    private float _duration;
    private float _delayLeft;
    private float _position;
    private int _loops = 1;
    private int _completedLoops;
    private LoopType _loopType;
    private Ease _ease = Ease.OutQuad;
    private Action? _onComplete;
    private bool _started;
    private Component? _targetComponent;
    private SceneObject? _targetObject;
    private SceneObject? _link;
    private TweenSystem? _system;

    /// <summary>The key of this tween for <see cref="Tweens.Kill"/>; a component or object target also ends it when destroyed.</summary>
    internal object? target { get; private set; }

    internal float duration => _duration;

    /// <summary>True until the tween has finished, been completed or been killed.</summary>
    internal bool IsActive { get; private set; } = true;

    /// <summary>True while the tween is active and past its delay.</summary>
    internal bool IsPlaying => IsActive && _delayLeft <= 0f;

    internal bool IsUnscaled { get; private set; }
    internal int CreatedFrame { get; private set; }

    /// <summary>Raised each time the object is let go for reuse; a handle holds the value it was given.</summary>
    internal int Generation { get; private set; }

    /// <summary>The next tween of the same target, in creation order, while this one is filed under it.</summary>
    internal TweenRun? NextOfTarget { get; set; }

    /// <summary>Sets every setting back to its default for a new run of <paramref name="duration"/> seconds on <paramref name="target"/>.</summary>
    private protected void Reset(float duration, object? target)
    {
        _duration = NonNegative(duration, "duration");
        _delayLeft = 0f;
        _position = 0f;
        _loops = 1;
        _completedLoops = 0;
        _loopType = LoopType.Restart;
        _ease = Ease.OutQuad;
        _onComplete = null;
        _started = false;
        _link = null;
        this.target = target;
        _targetComponent = target as Component;
        _targetObject = target as SceneObject;
        IsActive = true;
        IsUnscaled = false;
    }

    /// <summary>Lets go of everything the finished tween points at, so a spare keeps no scene alive.</summary>
    internal virtual void Release()
    {
        Generation++;
        target = null;
        _targetComponent = null;
        _targetObject = null;
        _link = null;
        _onComplete = null;
        _system = null;
    }

    internal void Attach(TweenSystem system, int frame)
    {
        _system = system;
        CreatedFrame = frame;
    }

    // ---- settings -------------------------------------------------------------------------------

    internal void SetEase(Ease ease) => _ease = ease;

    /// <summary>Waits <paramref name="seconds"/> on the tween's clock before reading the start value and moving.</summary>
    internal void SetDelay(float seconds)
    {
        if (!_started) _delayLeft = NonNegative(seconds, "delay");
    }

    /// <summary>Plays <paramref name="count"/> times (-1 for ever); a yoyo loop runs back the way the previous one came.</summary>
    internal void SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1)
        {
            Log.Warning($"tween loops must be -1 or at least 1, not {count}; playing once");
            count = 1;
        }
        _loops = count;
        _loopType = type;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween finishes its last loop or is completed; replaces an earlier one.</summary>
    internal void OnComplete(Action action) => _onComplete = action;

    /// <summary>Runs on real time, so a time scale of 0 does not stop it.</summary>
    internal void SetUnscaled() => IsUnscaled = true;

    /// <summary>Ends the tween silently when <paramref name="owner"/> is destroyed.</summary>
    internal void SetLink(SceneObject owner) => _link = owner;

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Stops where the value is and runs nothing; with <paramref name="complete"/>, does <see cref="Complete"/>.</summary>
    internal void Kill(bool complete = false)
    {
        if (complete) Complete();
        else IsActive = false;
    }

    /// <summary>Jumps to the value the last loop ends on and runs the completion once.</summary>
    internal void Complete()
    {
        if (!IsActive) return;
        if (!OwnersAlive())
        {
            IsActive = false;
            return;
        }
        try
        {
            if (!_started) Begin();
            ApplyFinal();
        }
        catch (Exception e)
        {
            IsActive = false;
            Logger.Exception(e, $"tween of {target}");
            return;
        }
        Finish();
    }

    internal void Advance(float dt)
    {
        if (!OwnersAlive())
        {
            IsActive = false;
            return;
        }
        if (!_started)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
            Begin();
        }
        if (_duration <= 0f)
        {
            ApplyFinal();
            Finish();
            return;
        }
        _position += dt;
        while (_position >= _duration)
        {
            _completedLoops++;
            if (_loops > 0 && _completedLoops >= _loops)
            {
                ApplyFinal();
                Finish();
                return;
            }
            _position -= _duration;
        }
        var fraction = _position / _duration;
        Apply(Easing.Evaluate(_ease, IsForwardLoop(_completedLoops) ? fraction : 1f - fraction));
    }

    /// <summary>Reads the start value (and anything derived from it).</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="t"/>: the start at 0, the end at 1 exactly.</summary>
    private protected abstract void Apply(float t);

    private void Begin()
    {
        _started = true;
        _delayLeft = 0f;
        if (_loops == -1 && _duration <= 0f) Log.Warning($"a tween of {target} with no duration cannot loop for ever; it ends at once");
        CaptureStart();
    }

    private void ApplyFinal()
    {
        var lastLoop = _loops > 0 ? _loops - 1 : 0;
        Apply(IsForwardLoop(lastLoop) ? 1f : 0f);
    }

    private bool IsForwardLoop(int loop) => _loopType == LoopType.Restart || loop % 2 == 0;

    private void Finish()
    {
        IsActive = false;
        var action = _onComplete;
        _onComplete = null;
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Logger.Exception(e, $"completion of a tween of {target}"); }
    }

    private Logger Logger => _system?.Log ?? Log.Current;

    private bool OwnersAlive()
    {
        if (_targetComponent is not null && !_targetComponent.IsAlive()) return false;
        if (_targetObject is not null && !_targetObject.IsAlive()) return false;
        return _link is null || _link.IsAlive();
    }

    private static float NonNegative(float value, string what)
    {
        if (value >= 0f) return value;
        Log.Warning($"tween {what} must be zero or more, not {value}; using 0");
        return 0f;
    }
}

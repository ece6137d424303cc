namespace Fendrel.Engine;

/// <summary>
/// Runs every tween once per frame, in creation order, and drops finished ones, keeping their objects as
/// spares for the tweens to come. A tween created during a frame first moves in the next one, so its
/// completion never runs inside the call that made it.
/// </summary>
public sealed class TweenSystem
{
    private readonly List<Tween> _tweens = [];
    private readonly Dictionary<Type, Stack<Tween>> _spares = [];
    private readonly TweensByTarget _byTarget = new();
    private readonly FrameClock _clock;

    internal TweenSystem(FrameClock clock, Logger log)
    {
        _clock = clock;
        Log = log;
    }

    internal Logger Log { get; }

    /// <summary>The number of active tweens.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    internal T Rent<T>() where T : Tween, new() =>
        _spares.TryGetValue(typeof(T), out var spares) && spares.TryPop(out var spare) ? (T)spare : new T();

    internal void Add(Tween tween)
    {
        tween.Attach(this, _clock.frameCount);
        _tweens.Add(tween);
        _byTarget.Add(tween);
    }

    /// <summary>
    /// Stops the active tweens of <paramref name="target"/> where they are, or, with <paramref name="complete"/>,
    /// jumps them to their ends and runs their completions. Tweens those completions start are left running.
    /// Returns how many tweens it stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (_byTarget.Of(target) is not { } tweens) return 0;
        var stopped = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            stopped++;
            t.Kill(complete);
        }
        return stopped;
    }

    public int Complete(object target) => Kill(target, complete: true);

    public bool IsTweening(object target)
    {
        if (_byTarget.Of(target) is not { } tweens) return false;
        foreach (var t in tweens)
            if (t.IsActive) return true;
        return false;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var frame = _clock.frameCount;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame >= frame) continue;
            try { t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                t.Kill();
                Log.Exception(e, $"tween of {t.target}");
            }
        }
        var write = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[write++] = t;
            else KeepSpare(t);
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private void KeepSpare(Tween tween)
    {
        _byTarget.Remove(tween);
        tween.Release();
        if (!_spares.TryGetValue(tween.GetType(), out var spares)) _spares[tween.GetType()] = spares = new Stack<Tween>();
        spares.Push(tween);
    }
}

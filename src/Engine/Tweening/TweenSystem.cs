namespace Fendrel.Engine;

/// <summary>
/// Runs every tween once per frame, in creation order, and drops finished ones, keeping their objects as
/// spares for the tweens to come. A tween created during a frame first moves in the next one, so its
/// completion never runs inside the call that made it. Every kind of tween gets room for what the game
/// reserved (<see cref="Reserve"/>), or a few dozen before it has, as it is first used; past that a kind's
/// room grows the way a list does.
/// </summary>
public sealed class TweenSystem
{
    private const int FirstRoom = 64;

    private readonly List<TweenRun> _tweens = [];
    private readonly Dictionary<Type, Spares> _spares = [];
    private readonly TweensByTarget _byTarget = new();
    private readonly FrameClock _clock;
    private int _reserved;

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

    /// <summary>
    /// Keeps room for <paramref name="running"/> tweens at once in every kind, those used so far now and the
    /// others as they come, so a battle of that size makes no tween objects while it fights.
    /// </summary>
    internal void Reserve(int running)
    {
        if (running <= _reserved) return;
        _reserved = running;
        _tweens.EnsureCapacity(running);
        _byTarget.EnsureCapacity(running);
        foreach (var kind in _spares.Values) kind.GrowTo(running);
    }

    internal T Rent<T>() where T : TweenRun, new()
    {
        if (!_spares.TryGetValue(typeof(T), out var kind))
        {
            _spares[typeof(T)] = kind = new Spares(static () => new T());
            kind.GrowTo(Math.Max(FirstRoom, _reserved));
        }
        if (kind.free.Count == 0) kind.GrowTo(2 * kind.made);
        return (T)kind.free.Pop();
    }

    internal void Add(TweenRun tween)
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
        if (!_byTarget.TryGet(target, out var t, out var last)) return 0;
        var stopped = 0;
        // Up to the last tween there was before any completion ran: tweens a completion starts join after it.
        while (true)
        {
            var next = t.NextOfTarget;
            if (t.IsActive)
            {
                stopped++;
                t.Kill(complete);
            }
            if (t == last || next is null) return stopped;
            t = next;
        }
    }

    public int Complete(object target) => Kill(target, complete: true);

    public bool IsTweening(object target)
    {
        if (!_byTarget.TryGet(target, out var first, out _)) return false;
        for (TweenRun? t = first; t is not null; t = t.NextOfTarget)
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

    private void KeepSpare(TweenRun tween)
    {
        _byTarget.Remove(tween);
        tween.Release();
        _spares[tween.GetType()].free.Push(tween);
    }

    private sealed class Spares(Func<TweenRun> make)
    {
        public readonly Stack<TweenRun> free = new();
        public int made;

        public void GrowTo(int total)
        {
            if (total <= made) return;
            free.EnsureCapacity(total);
            for (; made < total; made++) free.Push(make());
        }
    }
}

namespace Fendrel.Engine;

/// <summary>
/// Runs every tween once per frame, in creation order, and drops finished ones, keeping their objects as
/// spares for the tweens to come. A tween created during a frame first moves in the next one, so its
/// completion never runs inside the call that made it.
/// </summary>
public sealed class TweenSystem
{
    private const int FirstRoom = 64;

    private readonly List<Tween> _tweens = [];
    private readonly Dictionary<Type, Spares> _spares = [];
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

    internal T Rent<T>() where T : Tween, new()
    {
        if (!_spares.TryGetValue(typeof(T), out var kind)) _spares[typeof(T)] = kind = new Spares();
        if (kind.free.TryPop(out var spare)) return (T)spare;
        // Out of spares: a first room for a kind's first tween, then as many again as were made, the way a
        // list grows, so a battle that keeps ever more tweens of a kind running makes its pool a few times
        // early on and then no more.
        var room = kind.made == 0 ? FirstRoom : kind.made;
        for (var i = 1; i < room; i++) kind.free.Push(new T());
        kind.made += room;
        return new T();
    }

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
        for (Tween? t = first; t is not null; t = t.NextOfTarget)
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
        _spares[tween.GetType()].free.Push(tween);
    }

    private sealed class Spares
    {
        public readonly Stack<Tween> free = new();
        public int made;
    }
}

namespace Fendrel.Engine;

/// <summary>
/// Waits owned by behaviours. A wait dies with its owner (destroyed or deactivated) and always runs in a
/// later frame than the one that started it.
/// </summary>
public sealed class DelayedCallbacks
{
    private struct Entry
    {
        public Behaviour? owner;
        public Action? action;
        public double due;
        public bool unscaled;
        public int earliestFrame;
    }

    private readonly List<Entry> _entries = [];
    private readonly FrameClock _clock;
    private readonly Logger _log;

    internal DelayedCallbacks(FrameClock clock, Logger log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _entries.Count;

    /// <summary>Room for <paramref name="waits"/> pending waits, so a crowd waiting on its blows sizes nothing.</summary>
    internal void EnsureRoom(int waits) => _entries.EnsureCapacity(waits);

    internal void Add(Behaviour? owner, float delay, Action action, bool unscaled)
    {
        if (owner is not null && (owner.isDestroyed || !owner.sceneObject.activeInHierarchy)) return;
        var now = unscaled ? _clock.unscaledTime : _clock.time;
        if (owner is not null) owner.PendingWaits++;
        _entries.Add(new Entry
        {
            owner = owner,
            action = action,
            due = now + Math.Max(0f, delay),
            unscaled = unscaled,
            earliestFrame = _clock.frameCount + 1,
        });
    }

    // A behaviour knows how many of its waits are pending, so cancelling those of one that has none (most state
    // changes of a crowd's soldiers, every behaviour of a destroyed object) reads no entry.
    internal void Cancel(Behaviour owner)
    {
        if (owner.PendingWaits == 0) return;
        owner.PendingWaits = 0;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].owner != owner) continue;
            span[i].action = null;
            span[i].owner = null;
        }
    }

    internal void RunDue()
    {
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            // The time first: a wait not yet due is passed over without reading its owner.
            if (e.action is null || _clock.frameCount < e.earliestFrame || (e.unscaled ? _clock.unscaledTime : _clock.time) < e.due) continue;
            Clear(i);
            if (e.owner is not null && (e.owner.isDestroyed || !e.owner.sceneObject.activeInHierarchy)) continue;
            try { e.action(); }
            catch (Exception ex) { _log.Exception(ex, $"delayed callback of {e.owner?.ToString() ?? "engine"}"); }
        }
        _entries.RemoveAll(static e => e.action is null);
    }

    private void Clear(int index)
    {
        var e = _entries[index];
        if (e.owner is not null) e.owner.PendingWaits--;
        e.action = null;
        e.owner = null;
        _entries[index] = e;
    }
}

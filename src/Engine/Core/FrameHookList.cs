using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Fendrel.Engine;

/// <summary>
/// The started behaviours whose per-frame hook (Update, or LateUpdate) runs, in execution order and then in
/// creation order. A behaviour switched off, or on an object gone inactive, leaves at the end of the frame and
/// comes back at its own place when it is switched on again, so a crowd of idle behaviours costs the frame
/// nothing. A behaviour that comes back while the hooks run is reached in this same pass when its place lies
/// ahead, as one that never left would be.
/// </summary>
internal sealed class FrameHookList
{
    // Above this many leaving in one frame, one sweep of the list is cheaper than a look-up for each.
    private const int LeaversLookedUp = 32;

    // How many places ahead of the running hook the loop asks for a behaviour's memory: far enough that it has
    // arrived when its turn comes, near enough that it is still in the cache.
    private const int FetchedAhead = 8;

    // How many places ahead a behaviour is asked to fetch the objects its Update reads: its own memory, asked for
    // at FetchedAhead, has arrived by then.
    private const int CompanionsAhead = 4;

    private readonly bool _late;
    private readonly List<Behaviour> _members = [];
    private readonly List<Behaviour> _leaving = [];
    private readonly Predicate<Behaviour> _dropIfStopped;
    private int _cursor = -1;

    public FrameHookList(bool late)
    {
        _late = late;
        _dropIfStopped = b => !b.isActiveAndEnabled && Drop(b);
    }

    public int Count => _members.Count;

    /// <summary>Puts <paramref name="behaviour"/> in its place, unless it is in already.</summary>
    public void Add(Behaviour behaviour)
    {
        if (IsIn(behaviour)) return;
        SetIn(behaviour, true);
        int lo = 0, hi = _members.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (RunsBefore(_members[mid], behaviour)) lo = mid + 1;
            else hi = mid;
        }
        _members.Insert(lo, behaviour);
        if (_cursor >= 0 && lo <= _cursor) _cursor++;
    }

    /// <summary>Notes that <paramref name="behaviour"/> stopped running: it leaves at <see cref="Compact"/> unless it runs again by then.</summary>
    public void Leave(Behaviour behaviour)
    {
        if (IsIn(behaviour)) _leaving.Add(behaviour);
    }

    /// <summary>Calls the hook of every member that is still switched on and active, in order: directly, not through a delegate, as thousands run every frame.</summary>
    public void Run(Logger logger)
    {
        for (_cursor = 0; _cursor < _members.Count; _cursor++)
        {
            if (_cursor + FetchedAhead < _members.Count) Prefetch(_members[_cursor + FetchedAhead]);
            if (!_late && _cursor + CompanionsAhead < _members.Count) HintAhead(_members[_cursor + CompanionsAhead]);
            var b = _members[_cursor];
            // Switched on and active, read from the behaviour itself: the engine sets the flag as it sends the
            // enable and disable notices, so the object (another read from memory per behaviour) is not reached.
            if (!b.IsEnabledNotified || b.isDestroyed)
            {
                Leave(b);
                continue;
            }
            try
            {
                if (_late) b.LateUpdate();
                else b.Update();
            }
            catch (Exception e) { logger.Exception(e, $"{(_late ? "LateUpdate" : "Update")} of {b}"); }
        }
        _cursor = -1;
    }

    // A crowd's behaviours lie far apart in memory and are more than the caches hold, so each would otherwise be
    // a wait on memory at its turn. Its first 192 bytes are asked for: the engine's flags and the fields a hook
    // reads (a soldier's own reach some 170 bytes past the reference, over four lines as often as not). A prefetch
    // never faults, so the address may be read from the reference even if the collector moves the object
    // meanwhile: the hint is then only wasted.
    private static unsafe void Prefetch(Behaviour behaviour)
    {
        if (!Sse.IsSupported) return;
        var at = (byte*)Unsafe.As<Behaviour, nint>(ref behaviour);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        Sse.Prefetch0(at + 128);
        Sse.Prefetch0(at + 191);
    }

    // Only kinds that give a hint are called: the many that do not cost no call.
    private static void HintAhead(Behaviour behaviour)
    {
        if ((behaviour.OverriddenHooks & Hooks.PrefetchForUpdate) != 0) behaviour.PrefetchForUpdate();
    }

    /// <summary>Takes out the members that stopped running this frame and have not started again.</summary>
    public void Compact()
    {
        if (_leaving.Count == 0) return;
        if (_leaving.Count > LeaversLookedUp)
        {
            _members.RemoveAll(_dropIfStopped);
        }
        else
        {
            foreach (var b in _leaving)
                if (IsIn(b) && !b.isActiveAndEnabled) RemoveOne(b);
        }
        _leaving.Clear();
    }

    // Found by reference over the list's storage, so no other member is read.
    private void RemoveOne(Behaviour behaviour)
    {
        var members = CollectionsMarshal.AsSpan(_members);
        for (var i = 0; i < members.Length; i++)
        {
            if (!ReferenceEquals(members[i], behaviour)) continue;
            _members.RemoveAt(i);
            SetIn(behaviour, false);
            return;
        }
    }

    private bool Drop(Behaviour behaviour)
    {
        SetIn(behaviour, false);
        return true;
    }

    private static bool RunsBefore(Behaviour a, Behaviour b) =>
        a.ExecutionOrder < b.ExecutionOrder || (a.ExecutionOrder == b.ExecutionOrder && a.Sequence < b.Sequence);

    private bool IsIn(Behaviour b) => _late ? b.InLateUpdateList : b.InUpdateList;

    private void SetIn(Behaviour b, bool value)
    {
        if (_late) b.InLateUpdateList = value;
        else b.InUpdateList = value;
    }
}

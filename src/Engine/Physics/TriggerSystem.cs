/*
 * Each Step gathers the pairs overlapping now and reports those absent from the previous step's
 * set. Bounds are read once per collider, a grid over x and z proposes pairs, and the colliders'
 * own Overlaps decides. The two contact sets then trade places, and only after that are the
 * collected entries sent, so handlers run once the search is over.
 */
namespace Fendrel.Engine;

/// <summary>
/// Finds new overlaps between enabled colliders and reports trigger entries, once per overlap: a pair
/// is remembered while it keeps overlapping and forgotten when it separates or either collider is
/// disabled or destroyed, so opening a collider again reports again.
/// </summary>
public sealed class TriggerSystem : IMemberRegistry<Collider>
{
    private readonly SwapRegistry<Collider> _colliders = new();
    private readonly UniformGrid _grid = new();
    private Bounds[] _bounds = [];
    private HashSet<long> _contacts = [];
    private HashSet<long> _nextContacts = [];
    private readonly List<(Collider a, Collider b)> _entries = [];
    private readonly Predicate<long> _involvesForgotten;
    private int _forgottenId;
    private int _nextContactId;

    public TriggerSystem(Logger log)
    {
        Log = log;
        // Undoes Key: one id sits in the upper 32 bits, the other in the lower. The id is passed
        // through _forgottenId, so one delegate serves every removal.
        _involvesForgotten = key => (int)(key >> 32) == _forgottenId || (int)key == _forgottenId;
    }

    internal Logger Log { get; }

    public int colliderCount => _colliders.Count;

    /// <summary>Pairs currently in contact.</summary>
    public int contactCount => _contacts.Count;

    void IMemberRegistry<Collider>.Register(Collider collider)
    {
        // The id outlives disabling, so a collider keeps its keys whatever its registry index.
        if (collider.ContactId < 0) collider.ContactId = _nextContactId++;
        _colliders.Add(collider);
    }

    void IMemberRegistry<Collider>.Unregister(Collider collider)
    {
        if (!_colliders.Remove(collider)) return;
        _forgottenId = collider.ContactId;
        _contacts.RemoveWhere(_involvesForgotten);
    }

    internal void Step()
    {
        var count = _colliders.Count;
        _nextContacts.Clear();
        _entries.Clear();
        // When the search is skipped, the next set stays empty and the swap forgets every contact.
        if (count > 1 && AnyTrigger()) FindOverlaps(count);
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        // The sets are already swapped, so a handler that disables a collider removes its pairs
        // from the current contacts.
        Dispatch();
    }

    private bool AnyTrigger()
    {
        foreach (var c in _colliders)
            if (c.isTrigger) return true;
        return false;
    }

    private void FindOverlaps(int count)
    {
        if (_bounds.Length < count) Array.Resize(ref _bounds, Math.Max(count, 2 * _bounds.Length));
        var sizeSum = 0f;
        for (var i = 0; i < count; i++)
        {
            var b = _bounds[i] = _colliders[i].bounds;
            sizeSum += MathF.Max(b.size.X, b.size.Z);
        }
        // The cell is the mean of the larger horizontal sides: 1, 1 and 4 give 2. The floor keeps
        // it above zero for flat or point-sized shapes.
        _grid.Begin(count, MathF.Max(sizeSum / count, 0.05f));
        for (var i = 0; i < count; i++)
        {
            var b = _bounds[i];
            var lo = b.min;
            var hi = b.max;
            _grid.Set(i, lo.X, lo.Z, hi.X, hi.Z);
        }
        _grid.FindPairs();
        var pairs = _grid.Pairs;
        for (var p = 0; p < pairs.Count; p++)
        {
            var (ia, ib) = pairs[p];
            Collider a = _colliders[ia], b = _colliders[ib];
            if (!a.isTrigger && !b.isTrigger) continue;
            if (a.sceneObject == b.sceneObject || !a.Overlaps(b)) continue;
            var key = Key(a.ContactId, b.ContactId);
            // Every overlap is recorded, but only one missing from the last step becomes an entry.
            if (_nextContacts.Add(key) && !_contacts.Contains(key)) _entries.Add((a, b));
        }
    }

    private void Dispatch()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var (a, b) = _entries[i];
            Send(a.sceneObject, b);
            Send(b.sceneObject, a);
        }
        _entries.Clear();
    }

    private void Send(SceneObject receiver, Collider other)
    {
        // Checked at each send, since an earlier handler may have destroyed or deactivated the
        // receiver.
        if (receiver.isDestroyed || !receiver.activeInHierarchy) return;
        var components = receiver.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.OverriddenHooks & Hooks.OnTriggerEnter) == 0 || !b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception e) { Log.Exception(e, $"OnTriggerEnter of {b}"); }
        }
    }

    /// <summary>
    /// Smaller id first, so 3 and 7 give the same key in either order.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}

namespace Fendrel.Engine;

/// <summary>
/// The members a system works through every frame (agents, colliders), each knowing its place, so joining and
/// leaving cost the same however many there are: the member that leaves has the last one moved into its place.
/// The order of members is therefore not kept.
/// </summary>
internal sealed class SwapRegistry<T> where T : class, ISwapRegistryMember
{
    private readonly List<T> _members = [];

    public int Count => _members.Count;

    public T this[int index] => _members[index];

    public List<T>.Enumerator GetEnumerator() => _members.GetEnumerator();

    /// <summary>Adds <paramref name="member"/>; false when it is in already.</summary>
    public bool Add(T member)
    {
        if (member.RegistryIndex >= 0) return false;
        member.RegistryIndex = _members.Count;
        _members.Add(member);
        return true;
    }

    /// <summary>Takes <paramref name="member"/> out; false when it was not in.</summary>
    public bool Remove(T member)
    {
        var index = member.RegistryIndex;
        if (index < 0) return false;
        var last = _members.Count - 1;
        _members[index] = _members[last];
        _members[index].RegistryIndex = index;
        _members.RemoveAt(last);
        member.RegistryIndex = -1;
        return true;
    }
}

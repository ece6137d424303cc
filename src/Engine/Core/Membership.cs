namespace Fendrel.Engine;

/// <summary>
/// The system a component joined when it was enabled, so that it leaves the same one when it is disabled, even
/// if its object has left the scene in between.
/// </summary>
internal struct Membership<T>
{
    private IMemberRegistry<T>? _joined;

    /// <summary>The system joined, none while not enabled.</summary>
    public readonly IMemberRegistry<T>? Joined => _joined;

    /// <summary>Joins <paramref name="registry"/> (none for an object outside any scene).</summary>
    public void Join(IMemberRegistry<T>? registry, T member)
    {
        _joined = registry;
        registry?.Register(member);
    }

    public void Leave(T member)
    {
        _joined?.Unregister(member);
        _joined = null;
    }
}

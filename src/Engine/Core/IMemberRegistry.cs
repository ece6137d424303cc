namespace Fendrel.Engine;

/// <summary>A system that components of kind <typeparamref name="T"/> join while they are enabled.</summary>
internal interface IMemberRegistry<in T>
{
    void Register(T member);
    void Unregister(T member);
}

namespace Fendrel.Engine;

/// <summary>A member of a <see cref="SwapRegistry{T}"/>: its place there, or -1 while it is out.</summary>
internal interface ISwapRegistryMember
{
    int RegistryIndex { get; set; }
}

namespace Fendrel.Reliability.Tests;

/// <summary>Ways a file can be broken on disk.</summary>
public enum Damage
{
    Truncated,
    Empty,
    Binary,
    DeeplyNested,
    Huge,
    WronglyTyped,
}

using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The root of one level: the gold paid per hit and the level's unit spawn manager.</summary>
public sealed class Map : FDBehaviour
{
    /// <summary>Gold paid for each hit an enemy survives, and the base of the kill bonus.</summary>
    public int incomePerHit = 1;
}

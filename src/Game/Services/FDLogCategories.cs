namespace Fendrel.PlayKit;

/// <summary>The kit's optional debug log categories.</summary>
[Flags]
public enum FDLogCategories
{
    None = 0,
    PKResourceLoad = 1,
    PKRequests = 2,
    ApplovinMax = 4,
}

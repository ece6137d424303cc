namespace Fendrel.PlayKit;

/// <summary>What the network tells about one ad: where it came from and what its impression earned.</summary>
public sealed record AdInfo
{
    public string adUnitIdentifier { get; init; } = "";
    public string networkName { get; init; } = "";
    public string networkPlacement { get; init; } = "";
    public string placement { get; init; } = "";
    public string creativeIdentifier { get; init; } = "";

    /// <summary>Revenue of the impression, in dollars.</summary>
    public double revenue { get; init; }
}

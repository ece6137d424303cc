/*
 * AdsManager fills one per revenue callback and adds it to the session's list for that ad format.
 */
namespace Fendrel;

/// <summary>One paid ad impression.</summary>
public sealed class AdData
{
    public float revenue;
    public string? country_code;
    public string? network_name;
    public string? ad_unit_id;
    public string? network_placement;
    public string? placement;
    public string? creative_id;
}

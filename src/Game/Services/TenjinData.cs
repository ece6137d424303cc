namespace Fendrel;

/// <summary>What the second attribution service learned from its deferred deep-link answer.</summary>
public sealed class TenjinData
{
    public bool is_init;
    public string? advertising_id;
    public string? ad_network;
    public string? campaign_id;
    public string? campaign_name;
    public string? site_id;
    public string? referrer;
    public string? deferred_deeplink_url;
    public bool clicked_tenjin_link;
    public bool is_first_session;
}

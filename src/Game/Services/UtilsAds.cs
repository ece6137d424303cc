using System.Globalization;
using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>The cross-promotion box's backend calls: ask for an ad, report its display and its click.</summary>
public sealed class UtilsAds : BaseManager
{
    private const string ADS = "ads/";

    /// <summary>The promoted game's name as the box shows it, at most this long; a longer one is cut.</summary>
    public const int MaxNameLength = 64;

    /// <summary>An ad whose game key, link or video address is longer is refused.</summary>
    public const int MaxKeyLength = 128;
    public const int MaxAddressLength = 2048;

    /// <summary>Asks the backend for an ad; <paramref name="action"/> gets it, or null when the request failed. Nothing is sent while the game has no backend key.</summary>
    public void RequestAd(Action<AdJson?> action)
    {
        if (string.IsNullOrEmpty(fdManager!.fdConfig.gameFdId)) return;
        fdManager.requestManager!.SendGet(GetUrl("request"), text => action(Parse(text)));
    }

    public void DisplayAd()
    {
        if (string.IsNullOrEmpty(fdManager!.fdConfig.gameFdId)) return;
        fdManager.requestManager!.SendGet(GetUrl("display"));
    }

    public void ClickAd()
    {
        if (string.IsNullOrEmpty(fdManager!.fdConfig.gameFdId)) return;
        fdManager.requestManager!.SendGet(GetUrl("click"));
    }

    /// <summary>The address of <paramref name="action"/>, carrying the current ad's four values once there is one.</summary>
    public string GetUrl(string action)
    {
        var gets = "";
        if (crossPromo?.ad is { } ad)
        {
            gets = "&ads_game_key=" + RequestManager.Escape(ad.game_key)
                + "&ads_game_id=" + ad.game_id.ToString(CultureInfo.InvariantCulture)
                + "&ads_device_id=" + ad.device_id.ToString(CultureInfo.InvariantCulture)
                + "&ads_video_id=" + ad.video_id.ToString(CultureInfo.InvariantCulture);
        }
        return fdManager!.requestManager!.GetUrl(ADS + action, gets);
    }

    private static AdJson? Parse(string? text)
    {
        if (text is null) return null;
        try
        {
            if (JsonSerializer.Deserialize(text, PlayKit.GameJson.Default.ObjectJson)?.data is { } ad) return Bounded(ad);
            Log.Warning("[CrossPromo] the ad answer holds no ad");
        }
        catch (JsonException e)
        {
            Log.Warning($"[CrossPromo] the ad answer is not an ad: {e.Message}");
        }
        return null;
    }

    // What the backend sends is shown, logged and sent back: none of it may be of any length.
    private static AdJson? Bounded(AdJson ad)
    {
        foreach (var (field, value, max) in new[] { ("game_key", ad.game_key, MaxKeyLength), ("link", ad.link, MaxAddressLength), ("video", ad.video, MaxAddressLength) })
        {
            if (value is null || value.Length <= max) continue;
            Log.Warning($"[CrossPromo] the ad answer is refused: its {field} is {value.Length} characters long, more than the {max} an ad may carry");
            return null;
        }
        if (ad.name is { Length: > MaxNameLength } name)
        {
            var cut = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            ad.name = name[..cut];
            Log.Warning($"[CrossPromo] the ad's name is {name.Length} characters long; shown cut to {cut}");
        }
        return ad;
    }
}

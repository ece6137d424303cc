using System.Globalization;
using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>The cross-promotion box's backend calls: ask for an ad, report its display and its click.</summary>
public sealed class UtilsAds : BaseManager
{
    private const string ADS = "ads/";

    private static readonly JsonSerializerOptions AnswerFormat = new() { IncludeFields = true };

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
            if (JsonSerializer.Deserialize<ObjectJson>(text, AnswerFormat)?.data is { } ad) return ad;
            Log.Warning("[CrossPromo] the ad answer holds no ad");
        }
        catch (JsonException e)
        {
            Log.Warning($"[CrossPromo] the ad answer is not an ad: {e.Message}");
        }
        return null;
    }
}

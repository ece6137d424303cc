using Fendrel.Engine;

namespace Fendrel;

/// <summary>The build's side of the partner list: each partner's privacy address and the name of the engine maker's ad network.</summary>
public sealed class GdprPartners
{
    public const string AssetName = "GdprPartners";

    public string networkLabel = "";
    public Dictionary<string, string> links = [];

    public static GdprPartners Load()
    {
        var partners = Resources.LoadJson(AssetName, PlayKit.ContentRecordJson.Default.GdprPartners);
        if (partners is null) Log.Warning($"[GDPR] no partner addresses (\"{AssetName}\"); the partner buttons open nothing");
        return partners ?? new GdprPartners();
    }

    /// <summary>The dialog's entries in <paramref name="order"/>, with their addresses filled in; a partner without one gets an empty link.</summary>
    public GdprManager.Privacy[] ToPrivacies(IReadOnlyList<(string? label, bool display)> order)
    {
        var privacies = new GdprManager.Privacy[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            var label = order[i].label ?? networkLabel;
            privacies[i] = new GdprManager.Privacy(label, links.GetValueOrDefault(label, ""), order[i].display);
        }
        return privacies;
    }
}

using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// Loads the translation tables at creation, each completed by its base table, and answers string and
/// flag-picture look-ups. A missing table or key answers the key itself.
/// </summary>
[ExecutionOrder(-750)]
public sealed class I18nResourcesManager : AResourcesManager
{
    [NonSerialized] public Dictionary<string, Dictionary<string, string>> i18ns = [];

    protected override void Awake()
    {
        base.Awake();
        foreach (var (name, asset) in LoadDictionary<TextAsset>("I18n"))
        {
            var table = Parse(asset, "I18n");
            i18ns[name] = table;
            var baseAsset = Load<TextAsset>("I18nBase/" + name);
            if (baseAsset is null) continue;
            foreach (var (key, text) in Parse(baseAsset, "I18nBase")) table.TryAdd(key, text);
        }
    }

    public Dictionary<string, string>? GetStrings(string lang) => i18ns.GetValueOrDefault(lang);

    public string GetString(string key, string lang) =>
        i18ns.TryGetValue(lang, out var table) && table.TryGetValue(key, out var text) ? text : key;

    /// <summary>The language's flag, drawn by the host from its name "flag-" + the language code; none for a language without a table.</summary>
    public Sprite? GetSprite(string lang) => i18ns.ContainsKey(lang) ? Sprite.Named("flag-" + lang) : null;

    private static Dictionary<string, string> Parse(TextAsset asset, string folder)
    {
        try
        {
            return JsonSerializer.Deserialize(asset.text, PlayKit.GameJson.Default.DictionaryStringString) ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"[PlayKit - Ressource Loader] translation table {asset.name} ({folder}/{asset.name}.json) is not an object of strings: {e.Message}");
            return [];
        }
    }
}

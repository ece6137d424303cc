namespace Fendrel.Engine;

/// <summary>
/// The pictures of named sprites (coins, chest, icons), read from one content file. "icon_coin", "ui/coin" and
/// "Coin" all name the coin; an alias names another picture.
/// </summary>
public sealed class PictureBook
{
    public const string AssetName = "Sprites/Pictures";

    public Dictionary<string, Picture> pictures = [];
    public Dictionary<string, string> aliases = [];

    private Dictionary<string, Picture?>? _byName;

    /// <summary>The book in the content, or an empty one (one log line) when it is missing or broken.</summary>
    public static PictureBook Load(ResourceStore resources) => resources.LoadJson(AssetName, EngineRecordJson.Default.PictureBook) ?? new PictureBook();

    /// <summary>The picture a sprite name stands for; none for a name the book does not know.</summary>
    public Picture? Find(string name)
    {
        _byName ??= new Dictionary<string, Picture?>(StringComparer.OrdinalIgnoreCase);
        if (_byName.TryGetValue(name, out var known)) return known;
        var key = Key(name);
        if (aliases.TryGetValue(key, out var alias)) key = alias;
        var picture = pictures.TryGetValue(key, out var p) ? p : pictures.FirstOrDefault(e => string.Equals(e.Key, key, StringComparison.OrdinalIgnoreCase)).Value;
        _byName[name] = picture;
        return picture;
    }

    private static string Key(string name)
    {
        var slash = name.LastIndexOf('/');
        var key = slash >= 0 ? name[(slash + 1)..] : name;
        return key.StartsWith("icon_", StringComparison.OrdinalIgnoreCase) ? key[5..] : key;
    }
}

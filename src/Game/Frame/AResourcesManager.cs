using System.Globalization;
using System.Text.Json;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Loads packaged assets by path: one asset, a numbered series, a whole folder keyed by asset name, or a JSON
/// text asset as a record. A pending unload of unused assets is carried out at the next frame.
/// </summary>
public abstract class AResourcesManager : FDBehaviour
{
    private static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    private bool _needUnload;

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or none.</summary>
    public T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>Loads path + startIndex, path + (startIndex + 1), ... up to the first index without an asset.</summary>
    public T[] LoadIterator<T>(string path, int startIndex = 0) where T : class
    {
        var assets = new List<T>();
        for (var i = startIndex; ; i++)
        {
            var asset = Load<T>(path + i.ToString(CultureInfo.InvariantCulture));
            if (asset is null) break;
            assets.Add(asset);
        }
        DebugLog(LoadedMessage<T>(path, assets.Count));
        return [.. assets];
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in the folder, keyed by asset name (a later one of the same name wins).</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var assets = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in Resources.LoadAll<T>(path)) assets[AssetName(asset)] = asset;
        DebugLog(LoadedMessage<T>(path, assets.Count));
        return assets;
    }

    /// <summary>The text asset <paramref name="file"/> parsed as a <typeparamref name="T"/>; an empty record when there is none.</summary>
    public T LoadJson<T>(string file) where T : class, new()
    {
        var text = Load<TextAsset>(file);
        if (text is null)
        {
            DebugLog("[JSON]: " + file + " not found !");
            return new T();
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text.text, RecordJson) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Error($"[PlayKit - Ressource Loader] {file}: not a valid {typeof(T).Name}: {e.Message}");
            return new T();
        }
    }

    public void UnloadUnusedAssets() => _needUnload = true;

    public void DebugCheckNbResources(string path, int nb) { }

    protected override void Update()
    {
        // Loaded assets are shared prototypes held by the resource store; nothing else needs releasing here.
        if (_needUnload) _needUnload = false;
    }

    protected void DebugLog(object message)
    {
        if (FDManager.instance?.fdConfig?.activeLogs == FDLogCategories.PKResourceLoad)
            Log.Info("[PlayKit - Ressource Loader] " + message);
    }

    private static string LoadedMessage<T>(string path, int count) =>
        "[" + path + "] : " + count.ToString(CultureInfo.InvariantCulture) + " " + typeof(T).Name + " load !";

    private static string AssetName(object asset) => asset switch
    {
        Component c => c.name,
        SceneObject o => o.name,
        TextAsset t => t.name,
        AudioClip a => a.name,
        Sprite s => s.name,
        _ => asset.ToString() ?? "",
    };
}

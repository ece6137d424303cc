/*
 * Passes each call to the ResourceStore of the engine that Engine.Require yields at that moment,
 * so callers can reach content without holding a store. It keeps no state of its own: caching,
 * path checks and logging are done in ResourceStore.
 */
namespace Fendrel.Engine;

/// <summary>The running engine's content: assets by path without extension, e.g. "Maps/Map0".</summary>
public static class Resources
{
    private static ResourceStore Store => Engine.Require.Resources;

    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);
    public static T? LoadJson<T>(string path) where T : class => Store.LoadJson<T>(path);
    public static T? LoadJson<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class => Store.LoadJson(path, type);
    public static SceneAsset? LoadScene(string path) => Store.LoadScene(path);

    public static void RegisterLoader<T>(string[] extensions, Func<string, T?> loadFile) where T : class =>
        Store.RegisterLoader(extensions, loadFile);
}

/*
 * Passes each static call straight to the preference table of the running engine, keeping no
 * values or state of its own, so defaults, storage and saving are all decided by that table.
 */
namespace Fendrel.Engine;

/// <summary>The running engine's preference table.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up afresh on each call, so no table is held here after Engine.Require starts
    /// returning a different engine.
    /// </summary>
    private static Preferences Table => Engine.Require.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Table.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Table.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Table.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Table.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Table.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => Table.SetString(key, value);
    public static bool HasKey(string key) => Table.HasKey(key);
    public static void DeleteKey(string key) => Table.DeleteKey(key);
    public static void DeleteAll() => Table.DeleteAll();
    public static void Save() => Table.Save();
}

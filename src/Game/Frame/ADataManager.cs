using System.Globalization;
using System.Text.Json;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A typed store over the preference table: every logical key K is kept as prefix + K + version, so raising
/// the version starts the store from its defaults. Nothing is cached: reads and writes go to the table.
/// </summary>
public abstract class ADataManager : FDBehaviour
{
    private readonly int _version;
    private readonly string _prefix;
    private readonly string _suffix;
    private readonly Dictionary<string, string> _storedKeys = [];
    private static readonly JsonSerializerOptions ObjectJson = new() { IncludeFields = true };

    protected ADataManager(string p, int v)
    {
        _prefix = p;
        _version = v;
        _suffix = v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The preference key a logical key is stored under.</summary>
    public string GetKey(string key)
    {
        if (!_storedKeys.TryGetValue(key, out var stored))
        {
            stored = string.Concat(_prefix, key, _suffix);
            _storedKeys[key] = stored;
        }
        return stored;
    }

    public bool HasKey(string key) => Prefs.HasKey(GetKey(key));

    public void DeleteKey(string key) => Prefs.DeleteKey(GetKey(key));

    /// <summary>With <paramref name="forceDeletion"/>, empties the whole preference table (every store and plain key).</summary>
    public void DeleteAll(bool forceDeletion = false)
    {
        if (forceDeletion) Prefs.DeleteAll();
    }

    public void ForceSave() => Prefs.Save();

    public int GetInt(string key, int defaultValue) => Prefs.GetInt(GetKey(key), defaultValue);
    public void SetInt(string key, int value) => Prefs.SetInt(GetKey(key), value);

    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(GetKey(key), defaultValue);
    public void SetFloat(string key, float value) => Prefs.SetFloat(GetKey(key), value);

    public string GetString(string key, string value) => Prefs.GetString(GetKey(key), value);
    public void SetString(string key, string value) => Prefs.SetString(GetKey(key), value);

    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;
    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>A record kept as JSON text; the default when absent or unreadable (logged).</summary>
    public T? GetObject<T>(string key, T? defaultValue = default)
    {
        var text = GetString(key, "");
        if (text.Length == 0) return defaultValue;
        try
        {
            return JsonSerializer.Deserialize<T>(text, ObjectJson) ?? defaultValue;
        }
        catch (JsonException e)
        {
            Log.Warning($"[PlayKit] stored {key} is not a {typeof(T).Name}: {e.Message}");
            return defaultValue;
        }
    }

    public void SetObject<T>(string key, T value) => SetString(key, JsonSerializer.Serialize(value, ObjectJson));

    /// <summary>An array of records kept as a JSON array; empty when absent.</summary>
    public T[] GetArray<T>(string key)
    {
        var text = GetString(key, "");
        return text.Length == 0 ? [] : JsonUtilityArray.FromJson<T>(text);
    }

    public void SetArray<T>(string key, T[] values) => SetString(key, JsonUtilityArray.ToJson(values));

    public override string ToString() => $"{base.ToString()} [prefix \"{_prefix}\", version {_version}]";
}

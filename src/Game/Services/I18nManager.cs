using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// Picks the interface language (the stored choice, else the device's), answers translated texts, cycles
/// through the languages of the translation tables and keeps every registered label in the current one.
/// </summary>
[ExecutionOrder(-740)]
public sealed class I18nManager : BaseManager
{
    public const string FALLBACK_LANGUAGE = "EN";

    /// <summary>The translation tables; found among this object's children when the scene leaves it unset.</summary>
    public I18nResourcesManager? i18NResourcesManager;

    /// <summary>Raised after a language change, once every registered label shows the new language.</summary>
    public event Action? onChange;

    private readonly List<I18nElement> _elements = [];

    /// <summary>The device's language, asked once at creation when no language is stored yet.</summary>
    [NonSerialized] internal Func<SystemLanguage> deviceLanguage = DeviceLanguage.Current;

    protected override void Awake()
    {
        base.Awake();
        i18NResourcesManager ??= GetComponentInChildren<I18nResourcesManager>(includeInactive: true);
        var data = fdManager!.dataManager!;
        if (!data.HasLanguage()) data.SetLanguage(DeviceLanguage.ToCode(deviceLanguage()));
    }

    private Dictionary<string, Dictionary<string, string>> Tables =>
        i18NResourcesManager?.i18ns ?? [];

    /// <summary>The text of <paramref name="key"/> in the stored language; the key itself when there is none or it is empty.</summary>
    public string GetString(string key)
    {
        var table = i18NResourcesManager?.GetStrings(fdManager!.dataManager!.GetLanguage());
        return table is not null && table.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text) ? text : key;
    }

    /// <summary>The stored language when the tables hold it, else English.</summary>
    public string GetLanguage()
    {
        var stored = fdManager!.dataManager!.GetLanguage();
        return Tables.ContainsKey(stored) ? stored : FALLBACK_LANGUAGE;
    }

    /// <summary>The flag of the current language.</summary>
    public Sprite? GetCurrentStrite() => i18NResourcesManager?.GetSprite(GetLanguage());

    /// <summary>Stores the language after the current one in table order (wrapping round), then refreshes every label.</summary>
    public void NextLanguages()
    {
        var tables = Tables;
        if (tables.Count == 0) return;
        var current = GetLanguage();
        var position = -1;
        var i = 0;
        foreach (var code in tables.Keys)
        {
            if (code == current) position = i;
            i++;
        }
        var next = (position + 1) % tables.Count;
        fdManager!.dataManager!.SetLanguage(tables.Keys.ElementAt(next));
        for (var e = _elements.Count - 1; e >= 0; e--) _elements[e].UpdateText();
        onChange?.Invoke();
    }

    public void AddElement(I18nElement i18n)
    {
        if (!_elements.Contains(i18n)) _elements.Add(i18n);
    }

    public void DelElement(I18nElement i18n) => _elements.Remove(i18n);
}

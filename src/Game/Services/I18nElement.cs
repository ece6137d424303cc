using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// Put on a text label: its authored text is the translation key; the label shows that key's translation
/// from creation on and follows every language change.
/// </summary>
public sealed class I18nElement : BaseManager
{
    /// <summary>The translation key: the label's authored text, taken at creation unless already set.</summary>
    [SerializeField] private string _key = "";

    /// <summary>True when the label is a rich text label.</summary>
    public bool usingRichText;

    [NonSerialized] private Text? _text;
    [NonSerialized] private RichText? _textRich;
    [NonSerialized] private I18nManager? _manager;

    public string key => _key;

    protected override void Awake()
    {
        base.Awake();
        _text = PlainLabel();
        if (_text is null)
        {
            _textRich = GetComponent<RichText>();
            usingRichText = _textRich is not null;
        }
        var label = usingRichText ? _textRich : _text;
        if (label is null)
        {
            Log.Error("Text component not found for translation");
            return;
        }
        if (string.IsNullOrEmpty(_key)) _key = label.text;
        _manager = fdManager?.i18nManager;
        if (_manager is null)
        {
            Log.Warning($"[PlayKit] {sceneObject.name}: no localisation manager; the label keeps its text");
            return;
        }
        UpdateText();
        _manager.AddElement(this);
    }

    /// <summary>Shows the translation of the key in the current language.</summary>
    public void UpdateText()
    {
        if (_manager is null) return;
        var text = _manager.GetString(_key);
        if (usingRichText) _textRich!.text = text;
        else if (_text is not null) _text.text = text;
    }

    protected override void OnDestroyNotQuitting() => _manager?.DelElement(this);

    // A rich text label is a text label too; only an exact plain label counts here.
    private Text? PlainLabel()
    {
        var labels = new List<Text>();
        sceneObject.GetComponents(labels);
        foreach (var label in labels)
            if (label.GetType() == typeof(Text)) return label;
        return null;
    }
}

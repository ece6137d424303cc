using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Shows the stored level on a label: the translation of <see cref="prefix"/>, a space and the number; rewritten
/// only when the level or the language changes.
/// </summary>
public sealed class LevelLabel : FDBehaviour
{
    public Text label = null!;
    public string prefix = "LEVEL";

    private int _shown = -1;
    private string? _language;

    protected override void Update()
    {
        var level = DATAMANAGER!.GetLevel();
        var i18n = FDMANAGER!.i18nManager;
        var language = i18n?.GetLanguage();
        if (level == _shown && language == _language) return;
        _shown = level;
        _language = language;
        var word = i18n is null ? prefix : i18n.GetString(prefix);
        label.text = word + " " + level.ToString(CultureInfo.InvariantCulture);
    }
}

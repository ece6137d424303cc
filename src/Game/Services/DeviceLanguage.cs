/*
 * Turns a locale name into a SystemLanguage and that into the two-letter code the game stores.
 * Current takes the name from the interface culture or, failing that, from the environment, and
 * hands it to FromName, which FromCulture also uses. I18nManager calls Current through a delegate
 * and passes the result to ToCode only when no language is stored yet, so a stored choice is not
 * overwritten at start. An unrecognised locale raises no error: it becomes Unknown, which ToCode
 * turns into "EN".
 */
using System.Globalization;

namespace Fendrel;

/// <summary>The device's interface language, and the two-letter code the game stores for each device language.</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Keys are the bare language part of a locale name, matched without regard to case. Several
    /// keys may lead to one language: "he" and "iw" are both Hebrew, "id" and "in" both Indonesian,
    /// and "no", "nb" and "nn" all Norwegian. The "zh" entry answers only a bare "zh", since
    /// FromName settles longer Chinese names before looking here.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["zh"] = SystemLanguage.Chinese,
    };

    /// <summary>
    /// The language of the interface culture the process runs under; without culture data, the locale the
    /// environment names (LC_ALL, LC_MESSAGES, LANG, as in "fr_FR.UTF-8").
    /// </summary>
    public static SystemLanguage Current()
    {
        // The invariant culture has an empty name, which is what triggers the environment lookup
        // below.
        var name = CultureInfo.CurrentUICulture.Name;
        // The first non-empty variable wins, in the order LC_ALL, LC_MESSAGES, LANG. A variable
        // set to an empty string counts as unset, and with none set the name stays empty and ends
        // as Unknown.
        if (name.Length == 0)
            name = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
                : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } messages ? messages
                : Environment.GetEnvironmentVariable("LANG") ?? "";
        // Drops the encoding and modifier, then switches to the hyphen FromName splits on:
        // "fr_FR.UTF-8" becomes "fr-FR", then French. A locale such as "C.UTF-8" leaves "C", which
        // gives Unknown.
        return FromName(name.Split('.', '@')[0].Replace('_', '-'));
    }

    /// <summary>
    /// Has no environment fallback, so the invariant culture gives Unknown here.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture) => FromName(culture.Name);

    /// <summary>The language of a locale name such as "ca-ES" or "zh-Hant-TW".</summary>
    public static SystemLanguage FromName(string name)
    {
        var parts = name.Split('-');
        // Chinese is the only language whose second part matters; elsewhere "pt-BR" and "pt-PT"
        // give the same result.
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase) && parts.Length > 1)
        {
            var region = parts[1].ToUpperInvariant();
            // Only the part right after "zh" is examined: "zh-Hant-TW" and "zh-TW" are
            // traditional, while "zh-CN" and "zh-Hans-HK" are simplified, as the script comes
            // before the region.
            return region is "HANT" or "TW" or "HK" or "MO" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return ByIsoName.GetValueOrDefault(parts[0], SystemLanguage.Unknown);
    }

    /// <summary>The stored code of a device language; several languages share one code, anything unknown is "EN".</summary>
    public static string ToCode(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hungarian => "HU",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Vietnamese => "VI",
        SystemLanguage.Basque or SystemLanguage.Catalan or SystemLanguage.Spanish => "ES",
        SystemLanguage.Belarusian or SystemLanguage.Russian or SystemLanguage.Ukrainian => "RU",
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "ZH",
        _ => "EN",
    };
}

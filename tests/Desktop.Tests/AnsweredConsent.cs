using System.Text.Json;
using Fendrel.PlayKit;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// A player who answered the consent dialog on an earlier launch (both switches on), so a window test about
/// something else does not meet the dialog the shipped ad network asks for on a first launch.
/// </summary>
internal static class AnsweredConsent
{
    public static readonly string[] Keys = [FDDataManager.GDPR_ANALYTICS + "1", FDDataManager.GDPR_ADS + "1"];

    /// <summary>Writes the data folder's store with the answer and <paramref name="ints"/> in it.</summary>
    public static void WritePrefs(string dataFolder, params (string key, int value)[] ints)
    {
        var prefs = new Dictionary<string, Dictionary<string, int>>();
        foreach (var key in Keys) prefs[key] = new() { ["int"] = 1 };
        foreach (var (key, value) in ints) prefs[key] = new() { ["int"] = value };
        File.WriteAllText(Path.Combine(dataFolder, "prefs.json"), JsonSerializer.Serialize(prefs));
    }
}

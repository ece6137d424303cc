using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// Where the local attribution and social SDKs write down every call they get: one JSON object per line in
/// "attribution.jsonl" in the data folder; a run without a data folder keeps no journal.
/// </summary>
public static class AttributionJournal
{
    public const string FileName = "attribution.jsonl";

    private static string? _failedFolder;

    /// <summary>Writes one call: which SDK, which operation and its arguments.</summary>
    public static void Write(string sdk, string call, IReadOnlyDictionary<string, string>? args = null)
    {
        if (Engine.Engine.Current?.Options.DataDirectory is not { } folder) return;
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["utc"] = FDManager.Calendar.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["time"] = Math.Round(Time.unscaledTime, 3),
            ["sdk"] = sdk,
            ["call"] = call,
            ["args"] = args ?? new Dictionary<string, string>(),
        }, GameJson.Default.DictionaryStringObject);
        try
        {
            UnixFile.AppendAllText(Path.Combine(folder, FileName), line + "\n");
            _failedFolder = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, not at every call, until a write succeeds again.
            if (_failedFolder != folder) Log.Warning($"[Attribution] cannot write {FileName}: {e.Message}; calls go unrecorded");
            _failedFolder = folder;
        }
    }
}

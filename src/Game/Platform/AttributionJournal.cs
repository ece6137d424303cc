using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// Where the local attribution and social SDKs write down every call they get: one JSON object per line in
/// "attribution.jsonl" in the data folder (kept in memory only when the run has no data folder).
/// </summary>
public static class AttributionJournal
{
    public const string FileName = "attribution.jsonl";

    static AttributionJournal() => Engine.Engine.RegisterStaticReset(static () => _lines.Clear());

    private static readonly List<string> _lines = [];

    /// <summary>The lines written in this run.</summary>
    public static IReadOnlyList<string> lines => _lines;

    /// <summary>Writes one call: which SDK, which operation and its arguments.</summary>
    public static void Write(string sdk, string call, IReadOnlyDictionary<string, string>? args = null)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["utc"] = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["time"] = Math.Round(Time.unscaledTime, 3),
            ["sdk"] = sdk,
            ["call"] = call,
            ["args"] = args ?? new Dictionary<string, string>(),
        });
        _lines.Add(line);
        if (Engine.Engine.Current?.Options.DataDirectory is not { } folder) return;
        try
        {
            File.AppendAllText(Path.Combine(folder, FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Attribution] cannot write {FileName}: {e.Message}");
        }
    }
}

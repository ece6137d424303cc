using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Draws the player's A/B sample once per installation, keeps it in the preferences and answers whether the
/// player is in a given sample. Sample names are versioned: ABVersion + "-" + the trimmed name.
/// </summary>
public sealed class ABTestingManager : BaseManager
{
    public static readonly string PLAYER_SAMPLE = "FD_PLAYER_SAMPLE";
    private const string CONTROL = "control";

    private readonly Dictionary<string, bool> _results = [];
    private string? _sample;

    /// <summary>The uniform draw in [0, 1] that picks the sample; the engine's generator unless a test sets it.</summary>
    internal Func<float> draw = static () => Random.value;

    private FDConfig Config => fdManager!.fdConfig;

    protected override void Start()
    {
        if (Config.ABDebugLog) Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    /// <summary>The player's sample, e.g. 1-control; "" when no samples are configured. Drawn and stored on first use.</summary>
    public string GetPlayerSample()
    {
        if (_sample is not null) return _sample;
        GenerateSample();
        _sample = Prefs.GetString(PLAYER_SAMPLE, "");
        if (Application.isDeveloperBuild && !string.IsNullOrEmpty(Config.ABForcedSample))
            _sample = ConvertSample(Config.ABForcedSample);
        return _sample;
    }

    public bool IsPlayerSample(string a)
    {
        if (_results.TryGetValue(a, out var known)) return known;
        var result = GetPlayerSample() == ConvertSample(a);
        _results[a] = result;
        return result;
    }

    public bool IsPlayerSampleContaine(string a)
    {
        var sample = GetPlayerSample();
        return sample.StartsWith(Config.ABVersion + "-", StringComparison.Ordinal) && sample.Contains(a, StringComparison.Ordinal);
    }

    public static bool ABSamplesContain(string[] abSamples, string test) => Array.IndexOf(abSamples, test) >= 0;

    public string ConvertSample(string sample) => Config.ABVersion + "-" + sample.Trim();

    private void GenerateSample()
    {
        if (Prefs.HasKey(PLAYER_SAMPLE)) return;
        var candidates = new List<string>();
        if (Config.ABSamples.Length > 0)
        {
            candidates.Add(ConvertSample(CONTROL));
            foreach (var name in Config.ABSamples) candidates.Add(ConvertSample(name));
        }
        Prefs.SetString(PLAYER_SAMPLE, Pick(candidates, draw()));
    }

    // Equal shares: the first candidate i with r < (i + 1) / n; none for an empty list or r = 1.
    private static string Pick(List<string> candidates, float r)
    {
        for (var i = 0; i < candidates.Count; i++)
            if (r < (i + 1) / (float)candidates.Count) return candidates[i];
        return "";
    }
}

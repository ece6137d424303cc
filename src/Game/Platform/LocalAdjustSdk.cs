namespace Fendrel.PlayKit;

/// <summary>A first attribution SDK that only writes down what it is asked.</summary>
public sealed class LocalAdjustSdk : IAdjustSdk
{
    private const string Name = "adjust";

    public void Start(string appToken, string environment, bool allowSuppressLogLevel, string logLevel)
    {
        // The token is a per-build secret: only its length is written down.
        AttributionJournal.Write(Name, "start", new Dictionary<string, string>
        {
            ["appTokenLength"] = appToken.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["environment"] = environment,
            ["allowSuppressLogLevel"] = allowSuppressLogLevel ? "true" : "false",
            ["logLevel"] = logLevel,
        });
    }

    public void SetEnabled(bool enabled) =>
        AttributionJournal.Write(Name, "setEnabled", new Dictionary<string, string> { ["enabled"] = enabled ? "true" : "false" });
}

namespace Fendrel.PlayKit;

/// <summary>How the local second attribution SDK answers, from the "Attribution" content file.</summary>
public sealed class TenjinSettings
{
    public const string AssetName = "Attribution";

    /// <summary>Real seconds before the deferred deep-link answer arrives.</summary>
    public float deepLinkDelay = 1f;

    /// <summary>The deferred deep-link answer.</summary>
    public Dictionary<string, string> deepLink = [];
}

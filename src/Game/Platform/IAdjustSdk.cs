namespace Fendrel.PlayKit;

/// <summary>The first attribution SDK, as the attribution manager drives it.</summary>
public interface IAdjustSdk
{
    /// <summary>Starts measuring for <paramref name="appToken"/> in the given environment with the given log level.</summary>
    void Start(string appToken, string environment, bool allowSuppressLogLevel, string logLevel);

    /// <summary>Switches tracking on or off.</summary>
    void SetEnabled(bool enabled);
}

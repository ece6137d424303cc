namespace Fendrel.PlayKit;

/// <summary>The second attribution SDK, as the attribution manager drives it.</summary>
public interface ITenjinSdk
{
    /// <summary>Reports a session.</summary>
    void Connect();

    /// <summary>Asks for the deferred deep link; the answer, a table of strings, arrives on the main thread later.</summary>
    void GetDeferredDeeplink(Action<Dictionary<string, string>> answer);

    /// <summary>Starts forwarding the ad mediation's paid impressions.</summary>
    void SubscribeAppLovinImpressions();

    void SendEvent(string eventName);
    void OptIn();
    void OptOut();
}

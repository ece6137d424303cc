using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// A second attribution SDK that writes down what it is asked and answers the deferred deep link from its
/// settings after their delay, on the main thread, through the behaviour that owns it.
/// </summary>
public sealed class LocalTenjinSdk : ITenjinSdk
{
    private const string Name = "tenjin";

    private readonly Behaviour _owner;
    private readonly TenjinSettings _settings;

    private LocalTenjinSdk(Behaviour owner, TenjinSettings settings)
    {
        _owner = owner;
        _settings = settings;
    }

    /// <summary>The SDK instance for <paramref name="apiKey"/>; its answers arrive while <paramref name="owner"/> lives.</summary>
    public static LocalTenjinSdk GetInstance(string apiKey, Behaviour owner)
    {
        AttributionJournal.Write(Name, "getInstance", new Dictionary<string, string> { ["apiKeyLength"] = apiKey.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        return new LocalTenjinSdk(owner, Resources.LoadJson(TenjinSettings.AssetName, ContentRecordJson.Default.TenjinSettings) ?? new TenjinSettings());
    }

    public void Connect() => AttributionJournal.Write(Name, "connect");

    public void GetDeferredDeeplink(Action<Dictionary<string, string>> answer)
    {
        AttributionJournal.Write(Name, "getDeferredDeeplink");
        var table = new Dictionary<string, string>(_settings.deepLink);
        _owner.Invoke(_settings.deepLinkDelay, () =>
        {
            AttributionJournal.Write(Name, "deferredDeeplinkAnswer", table);
            answer(table);
        }, unscaled: true);
    }

    public void SubscribeAppLovinImpressions() => AttributionJournal.Write(Name, "subscribeImpressions");

    public void SendEvent(string eventName) => AttributionJournal.Write(Name, "sendEvent", new Dictionary<string, string> { ["name"] = eventName });

    public void OptIn() => AttributionJournal.Write(Name, "optIn");

    public void OptOut() => AttributionJournal.Write(Name, "optOut");
}

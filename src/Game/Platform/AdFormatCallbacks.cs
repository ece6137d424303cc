/*
 * Relays the events of one ad format to its listeners. Game code subscribes to the public events,
 * and code in the same assembly raises them through the matching internal methods, since C# lets
 * only the declaring class invoke an event.
 */
namespace Fendrel.PlayKit;

/// <summary>The callbacks of one ad format; each carries the ad unit id and the ad's info or an error.</summary>
public sealed class AdFormatCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    /// <summary>
    /// Does nothing without subscribers. Handlers run synchronously in subscription order, and an
    /// exception in one skips the rest and reaches the caller; the methods below work the same way.
    /// </summary>
    internal void Loaded(string adUnitId, AdInfo info) => OnAdLoadedEvent?.Invoke(adUnitId, info);
    internal void LoadFailed(string adUnitId, AdError error) => OnAdLoadFailedEvent?.Invoke(adUnitId, error);
    internal void Displayed(string adUnitId, AdInfo info) => OnAdDisplayedEvent?.Invoke(adUnitId, info);
    internal void DisplayFailed(string adUnitId, AdError error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(adUnitId, error, info);
    internal void Hidden(string adUnitId, AdInfo info) => OnAdHiddenEvent?.Invoke(adUnitId, info);
    internal void Clicked(string adUnitId, AdInfo info) => OnAdClickedEvent?.Invoke(adUnitId, info);
    internal void RevenuePaid(string adUnitId, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(adUnitId, info);
}

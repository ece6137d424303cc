/*
 * Puts each call into one list as a prefixed line, in the order of arrival, so tests can compare
 * exactly what was asked.
 */
namespace Fendrel.Tests;

/// <summary>An attribution service that writes down what it is asked.</summary>
public sealed class RecordingMmp : MmpBaseManager
{
    public readonly List<string> calls = [];

    /// <summary>
    /// Drops the six characters of "event:", so "event:retention_d1" reads as "retention_d1". The
    /// list is filtered anew each time the result is enumerated.
    /// </summary>
    public IEnumerable<string> Events => calls.Where(static c => c.StartsWith("event:", StringComparison.Ordinal)).Select(static c => c[6..]);

    public override void Init() => calls.Add("init:" + sceneObject.activeSelf);
    public override void SendEvent(string eventName) => calls.Add("event:" + eventName);
    public override void SetConsent(bool consent) => calls.Add("consent:" + consent);
}

/*
 * Carries one HTTP request as captured, with case-blind header lookup that yields repeated headers
 * separately.
 */
namespace Fendrel.Engine.Tests;

public sealed record ReceivedRequest(string requestLine, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body)
{
    public IEnumerable<string> Header(string name) =>
        headers.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value);
}

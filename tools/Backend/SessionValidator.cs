using System.Text.Json;

namespace Fendrel.Backend;

/// <summary>Checks that a posted body has the shape of a game's session post.</summary>
public static class SessionValidator
{
    /// <summary>Null when <paramref name="body"/> is a session post (with its key given back), else what is wrong.</summary>
    public static string? Check(string body, out string? sessionKey)
    {
        sessionKey = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return "the body is not JSON";
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the body is not a JSON object";
            if (!IsStringOrNull(root, "device_key")) return "device_key must be a string";
            if (!root.TryGetProperty("device_platform", out var platform) || platform.ValueKind != JsonValueKind.Number) return "device_platform must be a number";
            if (!root.TryGetProperty("session", out var session) || session.ValueKind != JsonValueKind.Object) return "session must be an object";
            if (!session.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String || !Guid.TryParseExact(key.GetString(), "D", out _))
                return "session.key must be a UUID";
            foreach (var list in (string[])["games", "inApps", "ads_interstitial", "ads_rewarded", "ads_banner"])
                if (!session.TryGetProperty(list, out var value) || value.ValueKind != JsonValueKind.Array) return $"session.{list} must be an array";
            if (!session.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Object) return "session.events must be an object";
            foreach (var counter in events.EnumerateObject())
                if (counter.Value.ValueKind != JsonValueKind.Number) return $"session.events.{counter.Name} must be a number";
            sessionKey = key.GetString();
            return null;
        }
    }

    private static bool IsStringOrNull(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.String or JsonValueKind.Null;
}

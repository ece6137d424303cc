/*
 * Decides whether bytes received as a session post can be stored, and says in one sentence what is
 * wrong if not. Decode turns the bytes into text first; Check then parses that text, looks through
 * its strings, tests the fields and hands the root to SessionFacts.From. The order matters: From
 * reads properties without checking that they exist, so each one it needs must be tested before.
 * Problems come back as text rather than exceptions, which lets SessionImport log a bad line and
 * go on.
 */
using System.Text;
using System.Text.Json;

namespace Fendrel.Backend;

/// <summary>Checks that a posted body has the shape of a game's session post.</summary>
public static class SessionValidator
{
    /// <summary>
    /// Must throw on invalid bytes: a lenient decoder would put replacement characters in their
    /// place, and Decode would never return null.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The body as text, or null when its bytes are not UTF-8.</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>Null when <paramref name="body"/> is a session post (with its facts given back), else what is wrong.</summary>
    public static string? Check(string body, out SessionFacts? facts)
    {
        facts = null;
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
            // Runs before the field checks because GetString throws on an escaped lone surrogate;
            // after this, the key and the texts read by SessionFacts.From can be read.
            var text = TextProblem(root);
            if (text is not null) return text;
            if (!IsStringOrNull(root, "device_key")) return "device_key must be a string";
            if (!root.TryGetProperty("device_platform", out var platform) || platform.ValueKind != JsonValueKind.Number) return "device_platform must be a number";
            if (!root.TryGetProperty("session", out var session) || session.ValueKind != JsonValueKind.Object) return "session must be an object";
            if (!session.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String || !Guid.TryParseExact(key.GetString(), "D", out _))
                return "session.key must be a UUID";
            // A missing list is refused, while an empty one passes. SessionFacts.From enumerates
            // the games and the three ad lists, which would throw on anything but an array.
            foreach (var list in (string[])["games", "inApps", "ads_interstitial", "ads_rewarded", "ads_banner"])
                if (!session.TryGetProperty(list, out var value) || value.ValueKind != JsonValueKind.Array) return $"session.{list} must be an array";
            if (!session.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Object) return "session.events must be an object";
            // SessionFacts.From calls TryGetInt32 on counters, which throws on a value that is not
            // a number. A fraction such as 1.5 passes here and is counted there as 0.
            foreach (var counter in events.EnumerateObject())
                if (counter.Value.ValueKind != JsonValueKind.Number) return "session.events must hold numbers only";
            // The facts hold strings and numbers of their own, so they stay usable after the
            // document is disposed.
            facts = SessionFacts.From(root);
            return null;
        }
    }

    /// <summary>
    /// What is wrong with the strings of the document, names included: an escaped lone surrogate is not Unicode,
    /// and a NUL character has no place in any field the game sends.
    /// </summary>
    private static string? TextProblem(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // Passed as a lambda because reading the name can itself throw, and ReadString
                    // has to be the one to catch it.
                    var name = ReadString(() => property.Name);
                    if (name is null) return "the body holds text that is not valid Unicode";
                    if (name.Contains('\0')) return "the body holds a NUL character";
                    // The first problem found ends the walk. JsonDocument.Parse refuses nesting
                    // deeper than 64 levels by default, which bounds this recursion.
                    var inner = TextProblem(property.Value);
                    if (inner is not null) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    var inner = TextProblem(item);
                    if (inner is not null) return inner;
                }
                return null;
            case JsonValueKind.String:
                var value = ReadString(element.GetString);
                if (value is null) return "the body holds text that is not valid Unicode";
                return value.Contains('\0') ? "the body holds a NUL character" : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Gives null for text that is not valid Unicode, whether the read throws or a lone surrogate
    /// shows up in the result.
    /// </summary>
    private static string? ReadString(Func<string?> read)
    {
        string? text;
        try
        {
            text = read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        if (text is null) return "";
        for (var i = 0; i < text.Length; i++)
        {
            // A high surrogate followed by a low one is a pair, and both are skipped: D83D DE00
            // passes, while D83D alone or DE00 first gives null.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return null;
        }
        return text;
    }

    /// <summary>
    /// The property must be present: null is accepted, but a missing one is refused.
    /// SessionFacts.From later stores null as an empty string.
    /// </summary>
    private static bool IsStringOrNull(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.String or JsonValueKind.Null;
}

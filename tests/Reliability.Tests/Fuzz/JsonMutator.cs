/*
 * Damages JSON in two ways, chosen by a coin toss: Mutate either edits the raw characters, which
 * usually breaks the syntax, or parses the text and changes one to three nodes, which keeps it
 * well formed but gives it unexpected content. Text that doesn't parse, or parses to null, falls
 * back to character edits. All choices come from one seeded generator, so the results depend on
 * the order of calls as well as on the seed.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Fendrel.Reliability.Tests;

/// <summary>Seeded mutations of JSON text: damage to the bytes, and well-formed documents with values of the wrong kind.</summary>
internal sealed class JsonMutator(int seed)
{
    private readonly System.Random _rng = new(seed);

    /// <summary>
    /// Factories rather than shared nodes, because a JsonNode can have only one parent and
    /// attaching the same instance twice throws.
    /// </summary>
    private static readonly Func<JsonNode?>[] OddValues =
    [
        static () => null, static () => JsonValue.Create(-1), static () => JsonValue.Create(int.MaxValue),
        static () => JsonValue.Create(1e300), static () => JsonValue.Create(""), static () => JsonValue.Create("@Nowhere/Never:Missing"),
        static () => JsonValue.Create("prefab:Units/NoSuchUnit"), static () => JsonValue.Create("$nomaterial"), static () => JsonValue.Create("prefab:../../etc/passwd"),
        static () => JsonValue.Create(true), static () => new JsonArray(), static () => new JsonObject(),
        static () => new JsonArray(JsonValue.Create(1), JsonValue.Create("x")), static () => JsonValue.Create("\u0000\u001b[2J\n"),
    ];

    public string Mutate(string json)
    {
        if (_rng.Next(2) == 0) return MutateText(json);
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip }); }
        catch (System.Text.Json.JsonException) { return MutateText(json); }
        if (root is null) return MutateText(json);
        var changes = 1 + _rng.Next(3);
        for (var i = 0; i < changes; i++) MutateNode(root);
        return root.ToJsonString();
    }

    private string MutateText(string json)
    {
        var text = new StringBuilder(json);
        if (text.Length == 0) return "{";
        var at = _rng.Next(text.Length);
        // Clamped to what is left: at position 7 of 10 characters, at most 3 are removed or
        // repeated.
        var length = Math.Min(text.Length - at, 1 + _rng.Next(40));
        switch (_rng.Next(6))
        {
            case 0: text[at] = (char)_rng.Next(0, 128); break;
            case 1: text.Remove(at, length); break;
            case 2: text.Insert(at, text.ToString(at, length)); break;
            // Cuts the text off at the position; position 0 leaves an empty string.
            case 3: text.Length = at; break;
            // Adds 200 to 2199 unclosed brackets, to push a parser past its nesting limit.
            case 4: text.Insert(at, new string('[', 200 + _rng.Next(2000))); break;
            default: text.Insert(at, "\"\\u0000\",{}]:,"); break;
        }
        return text.ToString();
    }

    private void MutateNode(JsonNode root)
    {
        // Collected afresh for each change, since the previous one may have removed or replaced
        // nodes. The root is in the list, so there is at least one to pick.
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[_rng.Next(nodes.Count)];
        switch (target.Parent)
        {
            case JsonObject parent:
                var name = target.GetPropertyName();
                if (_rng.Next(5) == 0) parent.Remove(name);
                else parent[name] = OddValues[_rng.Next(OddValues.Length)]();
                break;
            case JsonArray array:
                var index = target.GetElementIndex();
                if (_rng.Next(4) == 0) array.RemoveAt(index);
                else array[index] = OddValues[_rng.Next(OddValues.Length)]();
                break;
            // The root has no parent to change it in, so an object gains an unknown property
            // instead; a root of another kind stays as it is.
            default:
                if (root is JsonObject obj) obj["unexpected" + _rng.Next(100)] = OddValues[_rng.Next(OddValues.Length)]();
                break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                // A JSON null is a null reference here, with no parent to look up, so it can't
                // become a target.
                foreach (var (_, child) in obj) if (child is not null) Collect(child, into);
                break;
            case JsonArray array:
                foreach (var child in array) if (child is not null) Collect(child, into);
                break;
        }
    }
}

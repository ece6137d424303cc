using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>Reads and writes bare JSON arrays of records, public fields included.</summary>
public static class JsonUtilityArray
{
    private const string Prefix = "{\"data\":";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The records of a bare JSON array; empty, with an error logged, for text that is not one.</summary>
    public static T[] FromJson<T>(string str)
    {
        try
        {
            return JsonSerializer.Deserialize<ObjectJson<T>>(Prefix + str + "}", Options)?.data ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"JsonUtilityArray : not a JSON array of {typeof(T).Name}: {e.Message}");
            return [];
        }
    }

    /// <summary>The records as a bare JSON array.</summary>
    public static string ToJson<T>(T[] data)
    {
        var wrapped = JsonSerializer.Serialize(new ObjectJson<T> { data = data }, Options);
        return wrapped[Prefix.Length..^1];
    }

    internal sealed class ObjectJson<T>
    {
        public T[]? data;
    }
}

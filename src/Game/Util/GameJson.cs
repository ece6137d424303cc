using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fendrel.PlayKit;

/// <summary>
/// The serializer's code for every record the game reads from its content or exchanges with the backend,
/// written when the game is compiled, so that reading them needs neither reflection nor code made at run time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AppData))]
[JsonSerializable(typeof(SessionData))]
[JsonSerializable(typeof(ObjectJson))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
internal sealed partial class GameJson : JsonSerializerContext;

/// <summary>
/// The content records, read by the same rules as every record of the content folder: comments and trailing
/// commas allowed, no member the record lacks, enumerations by name.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(FDConfig))]
[JsonSerializable(typeof(FDBuildSettings))]
[JsonSerializable(typeof(AdNetworkSettings))]
[JsonSerializable(typeof(TenjinSettings))]
[JsonSerializable(typeof(GdprPartners))]
internal sealed partial class ContentRecordJson : JsonSerializerContext;

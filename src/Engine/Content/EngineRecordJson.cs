using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fendrel.Engine;

/// <summary>
/// The serializer's code for the engine's own content records, written when the engine is compiled, read by the
/// rules of every content record (see <see cref="ResourceStore.LoadJson{T}(string, System.Text.Json.Serialization.Metadata.JsonTypeInfo{T})"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(PictureBook))]
internal sealed partial class EngineRecordJson : JsonSerializerContext;

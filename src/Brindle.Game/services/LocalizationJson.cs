using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brindle.Services;

/// <summary>
/// The reader of the language files, generated at build time: the start screen's first frame need not wait
/// for the serializer to study the types by reflection. Hand-edited files: it forgives comments and trailing
/// commas rather than lose a whole language.
/// </summary>
[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(LocalizationData))]
internal sealed partial class LocalizationJson : JsonSerializerContext
{
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvane;

/// <summary>
/// The reader of "config.json", generated at build time: the launch reads it before anything else, and a reader
/// built by reflection at run time costs that first read more than ten milliseconds.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Config))]
internal sealed partial class ConfigJson : JsonSerializerContext;

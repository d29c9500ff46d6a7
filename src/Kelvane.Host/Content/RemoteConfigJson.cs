using System.Text.Json.Serialization;

namespace Kelvane.Content;

/// <summary>The server list's JSON shape, worked out when the program is built rather than by reflection at run time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RemoteConfig))]
internal sealed partial class RemoteConfigJson : JsonSerializerContext;

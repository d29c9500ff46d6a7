using System.Text.Json;
using System.Text.Json.Serialization;

namespace HoneyDrops.Scripts.Items;

/// <summary>The item template file's JSON shape, worked out when the game is built rather than by reflection at run time.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ItemTemplateSettings))]
internal sealed partial class ItemTemplateJson : JsonSerializerContext;

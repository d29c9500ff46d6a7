using System.Text.Json;

namespace Kelvane;

/// <summary>
/// Reads "config.json" into a <see cref="Config"/>: keys are the field names (exact case), unknown keys are
/// ignored, missing keys keep their defaults, comments and trailing commas are allowed. It reads the parsed
/// document directly because the launch reads this file before anything else, and the serializer's first use
/// (building its converters and encoders) costs that read more than ten milliseconds.
/// </summary>
internal static class ConfigJson
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The configuration in <paramref name="text"/>; a <see cref="JsonException"/> says what is wrong.</summary>
    public static Config Read(string text)
    {
        using var document = JsonDocument.Parse(text, s_options);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the text holds no object");
        var config = new Config();
        foreach (var field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case nameof(Config.wrapVersion): config.wrapVersion = Integer(field); break;
                case nameof(Config.resVersion): config.resVersion = Integer(field); break;
                case nameof(Config.prelaunch): config.prelaunch = Boolean(field); break;
                case nameof(Config.testLocalUrl): config.testLocalUrl = Boolean(field); break;
                case nameof(Config.allowInsecureHttp): config.allowInsecureHttp = Boolean(field); break;
                case nameof(Config.iosLocalPro): config.iosLocalPro = Text(field); break;
                case nameof(Config.androidLocalPro): config.androidLocalPro = Text(field); break;
                case nameof(Config.fileListPublicKey): config.fileListPublicKey = Text(field); break;
                case nameof(Config.connectTimeoutSeconds): config.connectTimeoutSeconds = Integer(field); break;
                case nameof(Config.idleTimeoutSeconds): config.idleTimeoutSeconds = Integer(field); break;
                case nameof(Config.listTimeoutSeconds): config.listTimeoutSeconds = Integer(field); break;
                case nameof(Config.maxMemoryDownloadBytes): config.maxMemoryDownloadBytes = Long(field); break;
            }
        }
        return config;
    }

    private static int Integer(JsonProperty field) =>
        field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var number)
            ? number
            : throw Wrong(field, "a whole number");

    private static long Long(JsonProperty field) =>
        field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt64(out var number)
            ? number
            : throw Wrong(field, "a whole number");

    private static bool Boolean(JsonProperty field) => field.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(field, "true or false"),
    };

    /// <summary>A string; null reads as empty, as a missing key does.</summary>
    private static string Text(JsonProperty field) => field.Value.ValueKind switch
    {
        JsonValueKind.String => field.Value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw Wrong(field, "a string"),
    };

    private static JsonException Wrong(JsonProperty field, string expected) =>
        new($"\"{field.Name}\" must be {expected}, not {field.Value.ValueKind.ToString().ToLowerInvariant()} {field.Value.GetRawText()}");
}

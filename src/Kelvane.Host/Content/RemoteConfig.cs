using System.Text.Json;

namespace Kelvane.Content;

/// <summary>The content-server list handed over by the phone SDK: production and test servers in order of preference.</summary>
public sealed class RemoteConfig
{
    public List<ConfigUrls?>? urls;

    public List<ConfigUrls?>? test_urls;

    /// <summary>The servers of the mode: the test list in test mode, else the production list.</summary>
    public IReadOnlyList<ConfigUrls?> Servers(bool testMode) => (testMode ? test_urls : urls) ?? [];

    /// <summary>The list as the SDK hands it over.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, RemoteConfigJson.Default.RemoteConfig);

    /// <summary>Parses the SDK's JSON; on failure the error text comes back and no list.</summary>
    public static bool TryParse(string json, out RemoteConfig? config, out string error)
    {
        config = null;
        error = "";
        try
        {
            config = JsonSerializer.Deserialize(json, RemoteConfigJson.Default.RemoteConfig);
            if (config is null) error = "the text holds no object";
        }
        catch (JsonException e)
        {
            error = e.Message;
        }
        return config is not null;
    }
}

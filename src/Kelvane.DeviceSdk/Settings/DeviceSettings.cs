using System.Reflection;
using System.Text.Json;
using Kelvane.DeviceSdk.Support;
using Kelvane.Engine.Json;
using Kelvane.Engine.Logging;

namespace Kelvane.DeviceSdk.Settings;

/// <summary>
/// The desktop device the phone SDK stand-in presents, read from "device.json" in the data directory. Every value
/// has a default, so a missing file or key gives a plain online phone with ads that fill.
/// </summary>
public sealed class DeviceSettings
{
    public const string FileName = "device.json";

    public bool online = true;
    public bool wifi = true;
    public bool testMode;
    public bool china;
    public bool tablet;

    /// <summary>The server list JSON text "getMainAppDynamicUrls" hands out; empty lets the built-in list apply.</summary>
    public string serverList = "";

    /// <summary>Seconds from the ready notice until the network answer (it always comes on a later frame).</summary>
    public float networkCheckDelay;

    public AdSettings ads = new();

    /// <summary>The screen has a notch: a cut-out at the top and a 34-pixel strip kept free at the bottom.</summary>
    public bool notch;

    public string storeName = "AppStore";
    public int storeCode;

    /// <summary>The system language by name ("English", "ChineseSimplified", ...); empty keeps the engine's.</summary>
    public string language = "";

    public string country = "US";
    public string appName = "Kelvane";
    public string appIconPath = "";
    public float densityScale = 2f;
    public string privacyUrl = "";
    public string termsOfUseUrl = "";
    public string contactUsUrl = "";

    /// <summary>The store page "go2MarketDetail" opens; only an http(s) address is opened.</summary>
    public string marketUrl = "";

    public string userData = "";
    public string userId = "";
    public bool accountLoggedIn;
    public string commonValue = "";
    public string[] commonValues = [];
    public bool rated;
    public bool notificationsAllowed = true;
    public bool needUpgrade;
    public bool shareSucceeds = true;

    /// <summary>The album (SD card) folder; a relative path is under the data directory. Picked images come from it.</summary>
    public string albumFolder = "album";

    /// <summary>"blow" (volumes, then a blow), "silent" (volume 0 until stopped) or "error" (the check fails).</summary>
    public string microphone = "blow";

    /// <summary>Seconds of listening before "blow" reports the blow.</summary>
    public float blowSeconds = 1.5f;

    /// <summary>Permission bits the user refuses; a request asking for any of them is denied.</summary>
    public int deniedPermissions;

    public MoreGamesSettings moreGames = new();

    /// <summary>
    /// Reads "device.json" from <paramref name="dataDirectory"/>. A missing file gives the defaults; a malformed one
    /// logs a warning naming the file and the field and gives the defaults; an unknown choice (ad fill, microphone)
    /// logs a warning naming the field and keeps that value's default; a key that is no setting is named and ignored.
    /// </summary>
    public static DeviceSettings Load(string dataDirectory, EngineLog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return new DeviceSettings();
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"DeviceSdk>> {path} could not be read ({ex.Message}); device defaults are used.");
            return new DeviceSettings();
        }
        if (!JsonFieldMapper.TryParse<DeviceSettings>(text, out var settings, out var error) || settings is null)
        {
            log.Warning($"DeviceSdk>> {path} is malformed ({error}); device defaults are used.");
            return new DeviceSettings();
        }
        WarnUnknownKeys(text, typeof(DeviceSettings), path, log);
        settings.CheckChoices(path, log);
        return settings;
    }

    /// <summary>The album folder as a full path.</summary>
    public string AlbumPath(string dataDirectory) => Path.GetFullPath(albumFolder, Path.GetFullPath(dataDirectory));

    private void CheckChoices(string path, EngineLog log)
    {
        CheckAd(ads.banner, "ads.banner", path, log);
        CheckAd(ads.interstitial, "ads.interstitial", path, log);
        CheckAd(ads.crossPromo, "ads.crossPromo", path, log);
        CheckAd(ads.rewarded, "ads.rewarded", path, log);
        CheckAd(ads.native, "ads.native", path, log);
        if (microphone is not ("blow" or "silent" or "error"))
        {
            Warn(path, "microphone", $"\"{microphone}\" is not blow, silent or error", log);
            microphone = "blow";
        }
        if (ads.bannerWidth < 0 || ads.bannerHeight < 0)
        {
            Warn(path, "ads.bannerWidth/bannerHeight", "a size is negative", log);
            var defaults = new AdSettings();
            ads.bannerWidth = defaults.bannerWidth;
            ads.bannerHeight = defaults.bannerHeight;
        }
    }

    private static void CheckAd(AdBehaviour behaviour, string field, string path, EngineLog log)
    {
        if (!AdBehaviour.IsKnownFill(behaviour.fill))
        {
            Warn(path, field + ".fill", $"\"{behaviour.fill}\" is not fill, nofill or fail", log);
            behaviour.fill = "fill";
        }
        var defaults = new AdBehaviour();
        if (behaviour.showDelay < 0)
        {
            Warn(path, field + ".showDelay", "the time is negative", log);
            behaviour.showDelay = defaults.showDelay;
        }
        if (behaviour.seconds < 0)
        {
            Warn(path, field + ".seconds", "the time is negative", log);
            behaviour.seconds = defaults.seconds;
        }
    }

    /// <summary>Names keys that match no setting (a misspelt key would otherwise be silently ignored).</summary>
    private static void WarnUnknownKeys(string json, Type type, string path, EngineLog log)
    {
        using var document = JsonDocument.Parse(json);
        WarnUnknownKeys(document.RootElement, type, "", path, log);
    }

    private static void WarnUnknownKeys(JsonElement element, Type type, string prefix, string path, EngineLog log)
    {
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var property in element.EnumerateObject())
        {
            var field = type.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
            var name = prefix + property.Name;
            if (field is null)
                log.Warning($"DeviceSdk>> {path}: \"{LogText.Safe(name)}\" is not a device setting; it is ignored.");
            else if (field.FieldType.IsClass && field.FieldType != typeof(string) && !field.FieldType.IsArray)
                WarnUnknownKeys(property.Value, field.FieldType, name + ".", path, log);
        }
    }

    private static void Warn(string path, string field, string reason, EngineLog log) =>
        log.Warning($"DeviceSdk>> {path}: {field}: {reason}; its default is used.");
}

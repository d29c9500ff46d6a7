/*
 * Checks how device settings are read from a JSON file in the data directory, and what is logged
 * when that file is wrong. A test writes the file with Write, or leaves it out, then calls Load,
 * which returns the settings with a sink holding the log lines. Two kinds of error are kept apart:
 * malformed JSON or a value of the wrong type discards the whole file, while an unknown key or
 * choice costs only that value. Both give exactly one warning that names the spot.
 */
using System.Text;
using Kelvane.DeviceSdk.Settings;
using Kelvane.Engine.Logging;
using Kelvane.TestSupport;

namespace Kelvane.DeviceSdk.Tests.Settings;

public sealed class DeviceSettingsTests
{
    [Fact]
    public void A_missing_file_gives_an_online_phone_whose_ads_fill()
    {
        using var data = new TempDirectory();
        var (settings, log) = Load(data);

        Assert.True(settings.online);
        Assert.True(settings.wifi);
        Assert.False(settings.testMode);
        Assert.False(settings.china);
        Assert.Equal("", settings.serverList);
        Assert.Equal(AdFill.Fill, settings.ads.rewarded.Fill);
        Assert.Equal(AdFill.Fill, settings.ads.interstitial.Fill);
        Assert.Equal((720, 112), (settings.ads.bannerWidth, settings.ads.bannerHeight));
        Assert.Equal("AppStore", settings.storeName);
        // The default album folder is relative, so AlbumPath places it under the data directory
        // passed in.
        Assert.Equal(Path.Combine(data.Path, "album"), settings.AlbumPath(data.Path));
        // A missing file is a normal case and must not be reported.
        Assert.Empty(log.Texts(LogType.Warning));
    }

    /// <summary>
    /// The merge works field by field, also inside nested objects. The file sets rewarded.fill and
    /// rewarded.seconds but not rewarded.showDelay, which therefore stays at 0.5, and bannerHeight
    /// becomes 100 while bannerWidth stays 720.
    /// </summary>
    [Fact]
    public void Values_in_the_file_replace_the_defaults_and_the_rest_stay()
    {
        using var data = new TempDirectory();
        Write(data, """
            {"online": false, "china": true, "serverList": "{\"urls\":[\"http://127.0.0.1:9/\"]}",
             "ads": {"rewarded": {"fill": "fail", "seconds": 2}, "bannerHeight": 100},
             "notch": true, "storeName": "GooglePlay", "albumFolder": "/tmp/pictures", "deniedPermissions": 8}
            """);
        var (settings, log) = Load(data);

        Assert.False(settings.online);
        Assert.True(settings.china);
        // The server list is itself JSON held in a string. It must come through as text with only
        // the outer escaping removed, not be parsed into settings.
        Assert.Equal("{\"urls\":[\"http://127.0.0.1:9/\"]}", settings.serverList);
        Assert.Equal(AdFill.Fail, settings.ads.rewarded.Fill);
        Assert.Equal(2f, settings.ads.rewarded.seconds);
        Assert.Equal(0.5f, settings.ads.rewarded.showDelay);
        Assert.Equal(AdFill.Fill, settings.ads.interstitial.Fill);
        Assert.Equal((720, 100), (settings.ads.bannerWidth, settings.ads.bannerHeight));
        Assert.True(settings.notch);
        Assert.Equal("GooglePlay", settings.storeName);
        // An absolute album folder is used as it stands, and the data directory is not put in
        // front of it.
        Assert.Equal("/tmp/pictures", settings.AlbumPath(data.Path));
        Assert.Equal(8, settings.deniedPermissions);
        Assert.Empty(log.Texts(LogType.Warning));
    }

    [Theory]
    [InlineData("{\"online\": \"yes\"}", "online")]
    [InlineData("{\"ads\": {\"banner\": {\"showDelay\": \"soon\"}}}", "ads.banner.showDelay")]
    [InlineData("{\"online\": true,", "malformed JSON")]
    public void A_malformed_file_is_named_with_its_field_and_every_default_is_used(string json, string field)
    {
        using var data = new TempDirectory();
        Write(data, json);
        var (settings, log) = Load(data);

        // One bad file gives one warning, however many defaults it brings back. The text has to
        // carry both the file name and the dotted path of the field, or the words for broken JSON.
        var warning = Assert.Single(log.Texts(LogType.Warning));
        Assert.Contains("device.json", warning);
        Assert.Contains(field, warning);
        Assert.True(settings.online);
        Assert.Equal(0.5f, settings.ads.banner.showDelay);
    }

    [Theory]
    [InlineData("{\"ads\": {\"rewarded\": {\"fill\": \"maybe\"}}, \"online\": false}", "ads.rewarded.fill")]
    [InlineData("{\"microphone\": \"loud\", \"online\": false}", "microphone")]
    [InlineData("{\"onlin\": true, \"online\": false}", "\"onlin\" is not a device setting")]
    [InlineData("{\"ads\": {\"rewarded\": {\"fil\": \"nofill\"}}, \"online\": false}", "\"ads.rewarded.fil\"")]
    public void An_unknown_choice_or_key_is_named_and_only_that_value_falls_back(string json, string field)
    {
        using var data = new TempDirectory();
        Write(data, json);
        var (settings, log) = Load(data);

        Assert.Contains(field, Assert.Single(log.Texts(LogType.Warning)));
        // The files in these cases all set online to false, against a default of true. Reading
        // false here proves that the rest of the file was still applied after the bad value was
        // skipped.
        Assert.False(settings.online);
        Assert.Equal(AdFill.Fill, settings.ads.rewarded.Fill);
        Assert.Equal("blow", settings.microphone);
    }

    /// <summary>
    /// Writes under DeviceSettings.FileName, the name the loader looks for, so a renamed settings
    /// file needs no change here.
    /// </summary>
    private static void Write(TempDirectory data, string json) =>
        data.WriteFile(DeviceSettings.FileName, Encoding.UTF8.GetBytes(json));

    private static (DeviceSettings Settings, RecordingLogSink Log) Load(TempDirectory data)
    {
        var sink = new RecordingLogSink();
        var log = new EngineLog();
        // The sink has to be attached before the settings load, because the warnings the tests
        // look for are written during that call.
        log.AddSink(sink);
        return (DeviceSettings.Load(data.Path, log), sink);
    }
}

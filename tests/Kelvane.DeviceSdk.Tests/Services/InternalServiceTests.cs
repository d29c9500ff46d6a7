/*
 * Exercises the device services outside ads and links: album, permissions, toasts and alerts,
 * loading view, device facts, user data, microphone and more games. Settings passed to
 * DeviceFixture decide the answers, since they are applied before the SDK is installed. Some
 * results are return values or screen state; others arrive as callbacks, and those tests need
 * WithReceivers first and some frames afterwards.
 */
using System.Text.Json;

namespace Kelvane.DeviceSdk.Tests.Services;

public sealed class InternalServiceTests
{
    [Fact]
    public void Picking_from_the_album_answers_its_first_image_by_name()
    {
        using var device = new DeviceFixture().WithReceivers();
        var album = device.Sdk.AlbumFolder;
        // A folder with an image extension sorts before "a.JPG", because '-' precedes '.', so it
        // must be skipped for being a folder. CreateDirectory also makes the album itself if
        // needed, which the file writes below depend on.
        Directory.CreateDirectory(Path.Combine(album, "a-folder.png"));
        // Sorts first of all by name, so picking by name alone would choose it; its extension
        // rules it out.
        File.WriteAllText(Path.Combine(album, "0-notes.txt"), "not an image");
        File.WriteAllBytes(Path.Combine(album, "b.png"), [1]);
        // Written after "b.png" and with a capital extension, so the pick has to go by name order
        // and ignore the extension's case. The single byte in each file shows that the content is
        // not examined.
        File.WriteAllBytes(Path.Combine(album, "a.JPG"), [1]);

        Assert.Equal(album, DeviceFixture.Internal.Call<string>("getSdCardPath"));
        DeviceFixture.Internal.Call("selectImageFromAlbum");
        device.Test.RunFrames(2);

        var picked = JsonDocument.Parse(device.Callbacks.TextOf("OnPickImageFinished")).RootElement;
        Assert.Equal(Path.Combine(album, "a.JPG"), picked.GetProperty("path").GetString());
    }

    [Fact]
    public void Picking_from_an_empty_or_missing_album_answers_an_empty_text()
    {
        using var device = new DeviceFixture(s => s.albumFolder = "no-such-album").WithReceivers();

        DeviceFixture.Internal.Call("selectImageFromAlbum");
        device.Test.RunFrames(2);

        // TextOf throws if no callback came, so this checks both that an answer was sent and that
        // it is empty.
        Assert.Equal("", device.Callbacks.TextOf("OnPickImageFinished"));
    }

    /// <summary>
    /// The two numbers are bit sets, and a request is denied when they overlap. 256 is denied but
    /// not asked for in the second case, so the request is granted; in the third, one denied bit
    /// out of two asked refuses the whole request.
    /// </summary>
    [Theory]
    [InlineData(0, 8388608, "onPermissionGranted")]
    [InlineData(256, 8388608, "onPermissionGranted")]
    [InlineData(8388608, 8388608 | 4, "onPermissionDenied")]
    public void Permission_requests_are_answered_with_the_request_code(int denied, int asked, string answer)
    {
        using var device = new DeviceFixture(s => s.deniedPermissions = denied).WithReceivers();

        DeviceFixture.Permissions.Call("requestPermissions", 100, asked);
        device.Test.RunFrames(2);

        // One request gives exactly one callback, even when several permissions are asked for, and
        // its text is the request code 100.
        var (method, text, _) = Assert.Single(device.Callbacks.Received);
        Assert.Equal((answer, "100"), (method, text));
    }

    [Fact]
    public void Toasts_show_one_after_another_and_alerts_stay_until_their_button_is_clicked()
    {
        using var device = new DeviceFixture();
        var screen = device.Sdk.Screen;

        DeviceFixture.Internal.Call("makeToast", "first");
        DeviceFixture.Internal.Call("makeToast", "second");
        DeviceFixture.Internal.Call("popAlertDialog", "Ads are loading");
        device.Test.RunFrame();
        Assert.Equal("first", screen.Toast);
        // Each toast lasts about two seconds, so 2.1 seconds moves on to the second one and
        // another 2.1 leaves none.
        device.Test.RunSeconds(2.1);
        Assert.Equal("second", screen.Toast);
        device.Test.RunSeconds(2.1);
        Assert.Null(screen.Toast);

        // The alert has been up for over four seconds by now, longer than both toasts, so it does
        // not time out.
        Assert.Equal(["Ads are loading"], screen.Alerts);
        Kelvane.Engine.Input.InputSystem.For(device.Test.Engine).Injector.Click(0, screen.Layout.AlertButton.Center);
        device.Test.RunFrames(3);
        Assert.Empty(screen.Alerts);
        Assert.True(device.Test.Logs.Contains("DeviceSdk>> alert: Ads are loading"));
        Assert.True(device.Test.Logs.Contains("DeviceSdk>> toast: first"));
    }

    [Fact]
    public void The_loading_view_follows_show_and_close()
    {
        using var device = new DeviceFixture();
        DeviceFixture.Internal.Call("showLoadingView");
        // Read without running a frame: the flag changes during the call itself.
        Assert.True(device.Sdk.Screen.LoadingVisible);
        DeviceFixture.Internal.Call("closeLoadingView");
        Assert.False(device.Sdk.Screen.LoadingVisible);
    }

    [Fact]
    public void Device_facts_come_from_the_settings()
    {
        using var device = new DeviceFixture(s =>
        {
            s.serverList = "{\"urls\":[]}";
            s.testMode = true;
            s.china = true;
            s.storeName = "GooglePlay";
            s.storeCode = 3;
            s.country = "CN";
            s.commonValues = ["zero", "one"];
            s.language = "ChineseSimplified";
        });
        var sdk = DeviceFixture.Internal;

        // The language is handed to the engine's platform, where the program reads it, and is not
        // asked of the service.
        Assert.Equal("ChineseSimplified", device.Test.Engine.Platform.SystemLanguage);
        Assert.Equal("{\"urls\":[]}", sdk.Call<string>("getMainAppDynamicUrls"));
        Assert.True(sdk.Call<bool>("isDebug"));
        Assert.True(sdk.Call<bool>("isCN"));
        Assert.Equal("GooglePlay", sdk.Call<string>("getAppStoreName"));
        Assert.Equal(3, sdk.Call<int>("getAppStoreCode"));
        Assert.Equal("CN", sdk.Call<string>("getCountryCode"));
        Assert.Equal("one", sdk.Call<string>("getCommonKeyValueByIndex", 1));
        // The list holds two values, so index 1 answers "one" and index 2, just past the end,
        // answers an empty text instead of failing.
        Assert.Equal("", sdk.Call<string>("getCommonKeyValueByIndex", 2));
        // Not set above, so this is the value that default settings give.
        Assert.Equal(2f, sdk.Call<float>("densityScale"));
    }

    [Fact]
    public void User_data_is_kept_answered_on_sync_and_never_logged()
    {
        using var device = new DeviceFixture(s => s.userId = "u1").WithReceivers();
        var sdk = DeviceFixture.Internal;

        sdk.Call("updateUserData", "{\"secret\":\"s3cr3t\"}");
        sdk.Call("userDataSync");
        device.Test.RunFrames(2);

        Assert.Equal("{\"secret\":\"s3cr3t\"}", sdk.Call<string>("getUserData"));
        Assert.Equal("{\"secret\":\"s3cr3t\"}", device.Callbacks.TextOf("OnUserDataIsReady"));
        // The data has gone through both the update and the sync by now, so neither step may have
        // written it to the log.
        Assert.False(device.Test.Logs.Contains("s3cr3t"));
    }

    [Fact]
    public void The_microphone_reports_rising_volumes_then_the_blow_and_stops()
    {
        using var device = new DeviceFixture(s => s.blowSeconds = 1f).WithReceivers();

        DeviceFixture.Internal.Call("startToCheckMicrophone");
        // Two seconds is longer than the one second set for the blow, so any report sent after it
        // would be recorded too.
        device.Test.RunSeconds(2);

        var states = device.Callbacks.Received.Select(r => JsonDocument.Parse(r.Text).RootElement.GetProperty("state").GetString()).ToArray();
        // BLOWED as the last entry shows that reporting stops there.
        Assert.Equal("BLOWED", states[^1]);
        // A range instead of an exact count, so that the test does not hang on which frame each
        // report falls.
        Assert.InRange(states.Length, 8, 12);
        Assert.All(states[..^1], s => Assert.Equal("OK", s));
    }

    [Fact]
    public void A_failing_microphone_reports_one_error()
    {
        using var device = new DeviceFixture(s => s.microphone = "error").WithReceivers();

        DeviceFixture.Internal.Call("startToCheckMicrophone");
        device.Test.RunSeconds(1);

        var status = JsonDocument.Parse(Assert.Single(device.Callbacks.Received).Text).RootElement;
        Assert.Equal("ERROR", status.GetProperty("state").GetString());
        // The wording of the error is left open; it only must not be empty.
        Assert.NotEqual("", status.GetProperty("error").GetString());
    }

    [Fact]
    public void More_games_art_paths_lie_under_the_data_directory_and_show_is_answered()
    {
        using var device = new DeviceFixture(s => s.moreGames.icons = ["icons/a.png", "", "/abs/b.png"]).WithReceivers();

        // The relative path is joined to the data directory, the empty entry is dropped and the
        // absolute path is kept as it is; the rest is joined with a comma.
        Assert.Equal($"{Path.Combine(device.Data.Path, "icons", "a.png")},/abs/b.png",
            DeviceFixture.MoreGames.Call<string>("getIconsPath"));
        Assert.Equal("", DeviceFixture.MoreGames.Call<string>("getButtonImagePath"));
        DeviceFixture.MoreGames.Call("show", 1);
        device.Test.RunFrames(2);
        Assert.Equal(["OnMoreGameDidAppear"], device.Callbacks.Methods);
    }
}

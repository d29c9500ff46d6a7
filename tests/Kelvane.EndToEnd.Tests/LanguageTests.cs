/*
 * Compares texts on screen and in the log with the wording expected for a device language. The
 * launch test writes the language to device.json, starts offline, then reads the main page,
 * provokes the no-network alert and moves on to the loading page, all within one launch. The
 * culture test needs no launch: it only maps a .NET culture to a language name.
 */
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using SQLiteExtension;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The home app's page and the hub's alerts in the device's language (the phone stand-in's setting).</summary>
[Collection(LaunchCollection.Name)]
public sealed class LanguageTests(ShippedContent content) : IDisposable
{
    private const string PageStarted = "mainapp: MainPage started";

    private readonly TempDirectory _data = new();

    /// <summary>
    /// Both Chinese settings expect the same simplified wording, and French stands for a language
    /// that falls back to English.
    /// </summary>
    [Theory]
    [InlineData("ChineseSimplified", "点击下载", "免费金币", "更多", "网络未连接，请检查网络后重试。", "加载中")]
    [InlineData("ChineseTraditional", "点击下载", "免费金币", "更多", "网络未连接，请检查网络后重试。", "加载中")]
    [InlineData("English", "Tap to download", "Free coins", "More", "No network connection. Please check your network and try again.", "Loading")]
    [InlineData("French", "Tap to download", "Free coins", "More", "No network connection. Please check your network and try again.", "Loading")]
    public void The_home_page_and_the_hubs_alerts_follow_the_device_language(string language, string tileState,
        string rewardLabel, string moreLabel, string noNetworkAlert, string loadingLabel)
    {
        // The setting must be on disk before the launch is created on this directory. In the $$
        // raw string single braces are literal and only {{language}} is filled in, giving {
        // "language": "French" }.
        File.WriteAllText(_data.Combine("device.json"), $$"""{ "language": "{{language}}" }""");
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);

        Assert.True(launch.RunUntilPrinted(PageStarted), "the main page never started");
        launch.Test.RunFrames(2);

        Assert.Equal(tileState, TextAt("MainPage/Apps/puzzle/State"));
        Assert.Equal(rewardLabel, TextAt("MainPage/Reward/Label"));
        Assert.Equal(moreLabel, TextAt("MainPage/MoreGames/[MoreGameButton]/IconButton/Label"));
        // Offline, a rewarded video is refused with the hub's "no network" alert.
        Assert.False(PluginManager.Instance.ShowRewardAdOrShowCrossIfRewardNotReady(null));
        Assert.True(launch.Logs.Contains("DeviceSdk>> alert: " + noNetworkAlert));

        // The loading page on the way to a sub app.
        SQLite.Instance.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.NextSceneKey, "Paint");
        // The next scene's name is stored before this load, under the loading page's own table and
        // key, so the page has somewhere to hand over to.
        launch.Test.Engine.Scenes.LoadScene(Kelvane.App.AppScenes.Loading);
        Assert.True(launch.RunUntilPrinted("mainapp: LoadingEntry started"), "the loading page never handed over");
        Assert.Equal(loadingLabel, TextAt("[MainAppLoading]/Text"));
    }

    /// <summary>
    /// "zh" has neither script nor region and so stays plain Chinese, while zh-CN and zh-TW are
    /// told apart by region alone. The empty name is .NET's invariant culture, expected to count as
    /// English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("en-GB", "English")]
    [InlineData("fr-FR", "French")]
    [InlineData("", "English")]
    public void The_users_interface_culture_names_the_system_language(string culture, string language) =>
        Assert.Equal(language, Kelvane.App.SystemLanguageName.Of(new System.Globalization.CultureInfo(culture)));

    /// <summary>
    /// Splits the path at its first slash, because the root is looked up by name and the rest from
    /// its transform: "MainPage/Reward/Label" searches for "MainPage", then "Reward/Label". A path
    /// without a slash throws, since the index is -1.
    /// </summary>
    private static string TextAt(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneObject.Find(path[..slash]);
        Assert.NotNull(root);
        var found = root.Transform.Find(path[(slash + 1)..]);
        Assert.True(found is not null, path + " not found");
        return found.SceneObject.GetComponent<Text>()!.Value;
    }

    public void Dispose() => _data.Dispose();
}

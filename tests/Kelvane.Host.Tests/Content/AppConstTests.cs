/*
 * Checks how configuration text becomes the static values of AppConst, and what happens when the
 * text is incomplete or unusable. Those values are shared by the whole process and outlive a test,
 * so every test that depends on them calls SetConfig first. The engine captures the log lines, and
 * the installed fake services supply the test-mode switch.
 */
using Kelvane.TestSupport;
using Kelvane.Content;
using Kelvane.Engine.Logging;

namespace Kelvane.Host.Tests.Content;

public sealed class AppConstTests : IDisposable
{
    private readonly TestEngine _scope = new();
    private readonly FakeServices _services = new FakeServices().Install();

    public void Dispose()
    {
        _scope.Dispose();
    }

    [Fact]
    public void Reads_every_field_and_logs_the_configuration_line()
    {
        AppConst.SetConfig("""
            {"wrapVersion": 7, "resVersion": 3, "prelaunch": false, "testLocalUrl": true,
             "iosLocalPro": "a,b", "androidLocalPro": "c", "unknown": 1}
            """);

        Assert.Equal(7, AppConst.wrapVersion);
        Assert.Equal(3, AppConst.resVersion);
        Assert.False(AppConst.isPrelaunch);
        Assert.True(AppConst.config.testLocalUrl);
        Assert.Equal("a,b", AppConst.getIosLocalPro());
        Assert.Equal("c", AppConst.getAndroidLocalPro());
        // The line is compared to the letter, uneven spacing and capitalised booleans included,
        // and must be the only one at info level.
        Assert.Equal(
            "wrapVersion:7     resVersion:3   isPrelaunch:False   testLocalUrl:True  iosLocalPro:a,b  androidLocalPro:c",
            Assert.Single(_scope.Logs.Texts(LogType.Info)));
    }

    /// <summary>
    /// Only both switches together give folder 0; with either one off, the configured 9 stands.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 9)]
    [InlineData(false, true, 9)]
    public void A_prelaunch_build_in_test_mode_uses_version_folder_0(bool prelaunch, bool testMode, int expected)
    {
        _services.TestMode = testMode;
        AppConst.SetConfig($$"""{"wrapVersion": 9, "prelaunch": {{(prelaunch ? "true" : "false")}}}""");
        Assert.Equal(expected, AppConst.wrapVersion);
    }

    [Fact]
    public void Missing_keys_keep_their_defaults()
    {
        // SetConfig replaces the whole configuration, so a version set by an earlier test does not
        // survive a text that omits it.
        AppConst.SetConfig("""{"resVersion": 2}""");
        Assert.Equal(0, AppConst.wrapVersion);
        Assert.Equal("", AppConst.getIosLocalPro());
        Assert.False(AppConst.config.allowInsecureHttp);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"wrapVersion": "seven"}""")]
    [InlineData("null")]
    public void Text_that_is_no_configuration_is_an_error_and_changes_nothing(string text)
    {
        // Loads known values first, so that a partial overwrite would show. The text "null" is
        // valid JSON but holds no object, and a version in words has the wrong type; both count as
        // errors.
        AppConst.SetConfig("""{"wrapVersion": 5, "fileListPublicKey": "key"}""");
        Assert.False(AppConst.SetConfig(text));
        Assert.Equal(5, AppConst.wrapVersion);
        Assert.Equal("key", AppConst.config.fileListPublicKey);
        Assert.Single(_scope.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void Constants_have_their_fixed_values()
    {
        Assert.Equal("com.vyr.mainapp", AppConst.appKey);
        Assert.Equal(".abpack", AppConst.ExtName);
        Assert.Equal("tempDir", AppConst.LuaTempDir);
        Assert.Equal("StreamingAssets", AppConst.AssetDir);
        Assert.True(AppConst.LuaBundleMode);
        Assert.Equal(Environment.Is64BitProcess, AppConst.Is64bit());
    }
}

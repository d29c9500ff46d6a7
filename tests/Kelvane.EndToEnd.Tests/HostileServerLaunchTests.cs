/*
 * Checks that a bad answer for the home app's file list, or an unreadable config.json, leaves the
 * launch in a defined state. Each test copies the install package into a scratch directory,
 * rewriting its config on the way, and launches from that copy on an empty data directory. The
 * server test swaps the answer for mainapp.txt alone and expects Main to get the installed version
 * with the unpacked files intact. The config test runs offline and expects the failure page, exit
 * code 1 and no call of Main.
 */
using Kelvane.Content;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Launches against a content server that misbehaves, and with a damaged install package: a server cannot hang
/// the launch (it reaches <c>Main</c> with the installed content, whose files match its list), and a config.json
/// that does not read stops the launch on a page that says so.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed class HostileServerLaunchTests(ShippedContent content) : IDisposable
{
    private readonly TempDirectory _data = new();
    private readonly TempDirectory _scratch = new();

    public static TheoryData<string> Faults => ["drip", "stall after head", "endless body", "redirect outside", "500"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misbehaving_list_fails_the_update_and_the_launch_goes_on_to_Main(string fault)
    {
        // Short timeouts are spliced in by cutting the closing brace and adding two keys: { "a": 1
        // } becomes { "a": 1 , "idleTimeoutSeconds": 1, "listTimeoutSeconds": 2 }. TrimEnd('}')
        // takes every trailing brace, so the config must not end in a nested object's brace
        // directly before its own.
        var install = content.CopyInstall(_scratch.Combine("install"),
            json => json.TrimEnd().TrimEnd('}') + ", \"idleTimeoutSeconds\": 1, \"listTimeoutSeconds\": 2 }");
        using var server = new LoopbackHttpServer(content.ServerRoot);
        var list = $"/android/production/{content.WrapVersion}/mainapp.txt";
        // The drip sends something every 100 ms, well inside the idle timeout of 1 second, so the
        // 2 second limit on the whole list has to end it. The last arm serves the "500" case.
        server.Serve(list, fault switch
        {
            "drip" => LoopbackAnswer.Text(new string('x', 1000)).WithDrip(1, TimeSpan.FromMilliseconds(100)),
            "stall after head" => LoopbackAnswer.Text("never sent").WithStallAfterHead(),
            "endless body" => LoopbackAnswer.Endless(),
            "redirect outside" => LoopbackAnswer.Redirect("http://content.example" + list),
            _ => LoopbackAnswer.Text("broken", 500),
        });
        using var launch = new ProgramLaunch(content, _data.Path, server.BaseUrl + "/", install: install);

        Assert.Equal(ProgramLaunch.InstalledVersion, launch.RunUntilMain());

        Assert.True(launch.Logs.Contains("launch ctrl(cs) > fail  ####"));
        Assert.Contains(launch.Logs.Entries, e => e.Text.StartsWith("AppUpdateAndDownload>> 更新失败:" + server.BaseUrl + list + " (", StringComparison.Ordinal));
        // An unchanged list shows that the failed answer was not stored; the loop below then holds
        // the unpacked files against it.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Install, "mainapp.txt")), File.ReadAllBytes(_data.Combine("mainapp.txt")));
        foreach (var (file, digest) in FileList.Read(_data.Combine("mainapp.txt"), null).Entries)
            Assert.True(FileList.DigestsMatch(digest, Digest.Md5Of(_data.Combine(file))), file);
    }

    [Theory]
    [InlineData("{ \"wrapVersion\": 2, ")]
    [InlineData("{ \"wrapVersion\": \"two\" }")]
    [InlineData("")]
    public void A_damaged_config_json_stops_the_launch_with_its_message(string config)
    {
        var install = content.CopyInstall(_scratch.Combine("install"), _ => config);
        using var launch = new ProgramLaunch(content, _data.Path, offline: true, install: install);

        Assert.True(launch.RunUntilLogged("Kelvane>> the launch cannot go on: "));
        // The extra frames give a launch that wrongly carried on time to call Main or unpack,
        // which the last checks would then catch.
        launch.Test.RunFrames(30);

        Assert.Contains(launch.Logs.Entries, e => e.Text.StartsWith("MainAppLaunchPageManager>> the install package is damaged: ", StringComparison.Ordinal));
        var page = Kelvane.Engine.Objects.SceneObject.Find(LaunchFailurePage.ObjectName);
        Assert.NotNull(page);
        Assert.StartsWith("The install package is damaged: ", page.Transform.Find("Panel/Reason")!.SceneObject.GetComponent<Kelvane.Engine.UI.Text>()!.Value);
        Assert.Equal(1, launch.Test.Engine.ExitCode);
        Assert.DoesNotContain(launch.Printed, line => line.StartsWith(ProgramLaunch.MainCalled, StringComparison.Ordinal));
        Assert.False(File.Exists(_data.Combine("mainapp.txt")), "nothing is unpacked");
    }

    public void Dispose()
    {
        _data.Dispose();
        _scratch.Dispose();
    }
}

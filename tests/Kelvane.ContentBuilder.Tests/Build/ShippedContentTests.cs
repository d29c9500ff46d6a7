/*
 * Builds the repository's content folder into a temporary folder and inspects the install and
 * server output. The constructor creates a signing key and runs the build, and since xUnit
 * constructs the class anew for each test, every test pays for a full build. The result is stored
 * unchecked, so a test asserts success first, which shows the build error instead of a missing
 * file.
 */
using System.Text.Json;
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Signing;
using Kelvane.Engine.Assets;

namespace Kelvane.ContentBuilder.Tests.Build;

/// <summary>The repository's own content/ builds, and gives the program what its first launch needs.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly BuildResult _result;

    public ShippedContentTests()
    {
        // The key has to exist before the build runs, because the options refer to it by path.
        SigningKeyStore.CreateKey(_folder["key.pem"]);
        _result = ContentBuild.Run(new BuildOptions(Path.Combine(RepositoryRoot(), "content"), _folder["out"]) { SigningKeyPath = _folder["key.pem"] }, TextWriter.Null);
    }

    [Fact]
    public void The_server_holds_a_newer_home_app_with_a_changed_script_and_image_and_the_sub_apps()
    {
        Assert.True(_result.Succeeded, _result.Error);
        using var info = JsonDocument.Parse(File.ReadAllBytes(_folder["out/build-info.json"]));
        // The version is read from the build's own report, so raising it in the content does not
        // break this test.
        var version = info.RootElement.GetProperty("wrapVersion").GetInt32();
        var subApps = info.RootElement.GetProperty("subApps").EnumerateObject().ToList();
        Assert.Equal(["paint", "puzzle", "stickers"], subApps.Select(a => a.Name).Order());

        var root = _folder[$"out/server/android/production/{version}"];
        var installed = PackageLayoutTests.ReadList(_folder["out/install/mainapp.txt"]);
        var served = PackageLayoutTests.ReadList(Path.Combine(root, "mainapp.txt"));
        // A file counts as changed when its path is new or its digest differs, so files added on
        // the server are allowed here.
        var changed = served.Where(f => !installed.TryGetValue(f.Key, out var digest) || digest != f.Value).Select(f => f.Key).ToList();
        Assert.Contains(changed, f => f.StartsWith("lua/", StringComparison.Ordinal));
        Assert.Contains(changed, f => f.EndsWith(".png", StringComparison.Ordinal));

        foreach (var app in subApps)
        {
            // Each sub-app's value is its own version, which names the folder it is served from.
            var appRoot = _folder[$"out/server/android/production/{app.Value.GetInt32()}"];
            // The endings are appended to the app name: "paint" gives "paint.txt.sig" and
            // "paintlua.zip".
            foreach (var file in new[] { ".txt", ".txt.sig", ".zip", ".zip.txt", "lua.zip", "lua.zip.txt" })
                Assert.True(File.Exists(Path.Combine(appRoot, app.Name + file)), app.Name + file);
        }
    }

    [Fact]
    public void The_launch_and_loading_page_archives_hold_their_templates()
    {
        Assert.True(_result.Succeeded, _result.Error);
        var files = ZipEntries.Files(File.ReadAllBytes(_folder["out/install/mainapp.zip"]));
        Assert.NotNull(PackedArchive.Open(files["mainapp/mainapp_launchpage_assets.abpack"])!.LoadAsset<TemplateAsset>("Launch"));
        Assert.NotNull(PackedArchive.Open(files["mainapp/mainapp_loadingpage_assets.abpack"])!.LoadAsset<TemplateAsset>("LoadingCanvas"));
        Assert.NotNull(PackedArchive.Open(files["mainapp/mainapp_honey_level_1.abpack"])!.LoadAsset<DataAsset>("Level_1"));
        var lua = ZipEntries.Files(File.ReadAllBytes(_folder["out/install/lua.zip"]));
        Assert.Contains("function Main()", PackedArchive.Open(lua["lua/lua_comm.abpack"])!.LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
    }

    /// <summary>
    /// Tests run from a build folder below the repository, so the search climbs from there to the
    /// first folder holding the solution file. Parent is null at the drive root, which ends the
    /// loop and leads to the exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kelvane.sln"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kelvane.sln not found above " + AppContext.BaseDirectory);
    }

    public void Dispose() => _folder.Dispose();
}

/*
 * Opens the packages, file lists and manifests of one sample build and checks their layout and
 * content. xUnit creates a single BuiltContent for the class and hands it to the instance made for
 * each test, so a test here must leave the output untouched. Zips are read through ZipEntries and
 * the archives inside them through PackedArchive, while ReadList turns a file list into digests by
 * path. The home app is served under version 3 and the sub-app alpha under version 5.
 */
using System.Text;
using System.Text.Json;
using Kelvane.ContentBuilder.Packing;
using Kelvane.Engine.Assets;

namespace Kelvane.ContentBuilder.Tests.Build;

public sealed class PackageLayoutTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    [Fact]
    public void Install_package_holds_the_five_files_and_the_launch_configuration()
    {
        // The whole sorted list is compared, so an extra file fails as surely as a missing one,
        // and the order of directory enumeration does not matter.
        Assert.Equal(["config.json", "lua.zip", "mainapp.txt", "mainapp.zip", "mainappraw.zip"],
            Directory.GetFiles(built.Install).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        using var config = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(built.Install, "config.json")));
        Assert.Equal(3, config.RootElement.GetProperty("wrapVersion").GetInt32());
        Assert.Equal(7, config.RootElement.GetProperty("resVersion").GetInt32());
        Assert.True(config.RootElement.GetProperty("testLocalUrl").GetBoolean());
        Assert.Equal(built.Result.PublicKey, config.RootElement.GetProperty("fileListPublicKey").GetString());
    }

    [Fact]
    public void Lua_archives_are_named_by_script_folder_and_hold_bytes_assets()
    {
        // The names are not sorted here, so their order counts too; "lua/" is the entry of the
        // folder itself.
        Assert.Equal(["lua/", "lua/lua.abpack", "lua/lua_comm.abpack", "lua/lua_game_level.abpack"],
            ZipEntries.Names(Path.Combine(built.Install, "lua.zip")));
        var files = ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, "lua.zip")));
        var archive = PackedArchive.Open(files["lua/lua_game_level.abpack"])!;
        Assert.Equal("return {}", archive.LoadAsset<TextAsset>("Board.lua.bytes")!.Text);
        Assert.NotNull(PackedArchive.Open(files["lua/lua.abpack"])!.LoadAsset<TextAsset>("Define.lua.bytes"));
    }

    [Fact]
    public void Asset_archives_sit_under_mainapp_with_the_folder_manifest()
    {
        Assert.Equal(
            ["mainapp/", "mainapp/comm.abpack", "mainapp/mainapp", "mainapp/mainapp.abpack", "mainapp/mainapp_honey_level_1.abpack", "mainapp/mainapp_page.abpack"],
            ZipEntries.Names(Path.Combine(built.Install, "mainapp.zip")));
        var files = ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, "mainapp.zip")));

        // The manifest archive is packed twice with equal bytes, once under the bare folder name
        // and once with the extension; a change to one copy must reach the other.
        Assert.Equal(files["mainapp/mainapp"], files["mainapp/mainapp.abpack"]);
        var manifest = PackedArchive.Open(files["mainapp/mainapp"])!.LoadAsset<ArchiveManifest>("AssetBundleManifest")!;
        Assert.Equal(["comm.abpack"], manifest.GetAllDependencies("mainapp_page.abpack"));
        Assert.Empty(manifest.GetAllDependencies("comm.abpack"));

        Assert.NotNull(PackedArchive.Open(files["mainapp/mainapp_page.abpack"])!.LoadAsset<TemplateAsset>("Page"));
        Assert.NotNull(PackedArchive.Open(files["mainapp/mainapp_honey_level_1.abpack"])!.LoadAsset<DataAsset>("Level_1"));
    }

    [Fact]
    public void Art_in_an_archive_gives_its_image_its_sheet_and_one_sprite_per_sheet_entry()
    {
        var files = ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, "mainapp.zip")));
        var comm = PackedArchive.Open(files["mainapp/comm.abpack"])!;
        var texture = comm.LoadAsset<Texture2D>("shared")!;
        Assert.NotNull(comm.LoadAsset<TextAsset>("shared.xml"));
        var dot = comm.LoadAsset<Sprite>("dot")!;
        Assert.Equal(16, dot.Rect.Width);
        // Half of the 16 pixel width is added to the sprite's corner to sample its middle, away
        // from the edges, where the colour must be opaque red.
        var center = texture.GetPixel32((int)(dot.Rect.X + 8), (int)(dot.Rect.Y + 8));
        Assert.Equal((255, 0, 0, 255), (center.R, center.G, center.B, center.A));
    }

    [Fact]
    public void Raw_files_come_out_drawn_and_synthesized_and_decode_with_the_engine()
    {
        var files = ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, "mainappraw.zip")));
        // The keys hold no folder entries, although the zip has them: ZipEntries.Files gives files
        // alone, ZipEntries.Names gives both.
        Assert.Equal(
            ["mainappraw/sounds/click.wav", "mainappraw/texts/readme.txt", "mainappraw/ui/ui.png", "mainappraw/ui/ui.xml"],
            files.Keys.Order(StringComparer.Ordinal));
        var clip = AudioClip.Decode(files["mainappraw/sounds/click.wav"], "click", "click.wav");
        // 400 samples at 8000 per second make a click of 0.05 seconds.
        Assert.Equal((8000, 400), (clip.Frequency, clip.Samples));
        var image = Texture2D.Decode(files["mainappraw/ui/ui.png"], "ui", "ui.png");
        var sheet = System.Xml.Linq.XDocument.Parse(Encoding.UTF8.GetString(files["mainappraw/ui/ui.xml"])).Root!;
        Assert.Equal("TextureAtlas", sheet.Name.LocalName);
        foreach (var sprite in sheet.Elements())
        {
            // The cast of a missing attribute to int throws, so a sheet entry without a position
            // or size fails the test as well.
            var x = (int)sprite.Attribute("x")!;
            var y = (int)sprite.Attribute("y")!;
            // The right edge is exclusive and may equal the image width: x 0 with width 16 just
            // fits an image 16 pixels wide.
            Assert.InRange(x + (int)sprite.Attribute("width")!, 1, image.Width);
            Assert.InRange(y + (int)sprite.Attribute("height")!, 1, image.Height);
        }
    }

    [Theory]
    [InlineData("install/lua.zip")]
    [InlineData("install/mainapp.zip")]
    [InlineData("install/mainappraw.zip")]
    [InlineData("server/ios/test/5/alpha.zip")]
    [InlineData("server/ios/test/5/alphalua.zip")]
    public void Every_folder_entry_comes_before_the_files_in_it(string zip)
    {
        var names = ZipEntries.Names(Path.Combine(built.Output, zip));
        for (var i = 0; i < names.Count; i++)
        {
            // The closing slash is trimmed so that a folder entry is checked against its parent
            // folders and not against itself.
            foreach (var folder in DeterministicZip.FoldersOf(names[i].TrimEnd('/')))
            {
                var at = names.IndexOf(folder);
                // IndexOf gives -1 for a missing folder, which would pass the order check alone;
                // the first condition turns that into a failure.
                Assert.True(at >= 0 && at < i, $"{zip}: \"{folder}\" must come before \"{names[i]}\"");
            }
        }
    }

    [Fact]
    public void Install_file_list_digests_equal_the_unpacked_files()
    {
        // One list, mainapp.txt, covers all three packages, so their files are merged by path
        // before comparing.
        var unpacked = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var package in new[] { "lua.zip", "mainapp.zip", "mainappraw.zip" })
        {
            foreach (var (path, bytes) in ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, package)))) unpacked[path] = bytes;
        }
        var listed = ReadList(Path.Combine(built.Install, "mainapp.txt"));
        // Comparing the paths first catches files missing on either side, and lets the loop below
        // look up each listed path without failing on an absent key.
        Assert.Equal(unpacked.Keys.Order(StringComparer.Ordinal), listed.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, digest) in listed) Assert.Equal(Md5Hex.Of(unpacked[path]), digest);
    }

    /// <summary>
    /// A sub-app's list gives paths as installed, but the server folder lacks the leading
    /// "mainappraw/": "mainappraw/alpha/help.txt" is read from "alpha/help.txt". A path without the
    /// prefix, such as "lua/lua_alpha.abpack", is used unchanged.
    /// </summary>
    [Theory]
    [InlineData("mainapp", 3, "")]
    [InlineData("alpha", 5, "mainappraw/")]
    public void Server_file_lists_match_the_files_served_beside_them(string app, int version, string droppedPrefix)
    {
        foreach (var platform in new[] { "android", "ios" })
        {
            foreach (var channel in new[] { "production", "test" })
            {
                var root = built.ServerRoot(version, platform, channel);
                foreach (var (path, digest) in ReadList(Path.Combine(root, app + ".txt")))
                {
                    var served = path.StartsWith(droppedPrefix, StringComparison.Ordinal) ? path[droppedPrefix.Length..] : path;
                    // Reading throws when a listed file is not served, so existence is checked
                    // along with the digest.
                    Assert.Equal(digest, Md5Hex.Of(File.ReadAllBytes(Path.Combine(root, served))));
                }
            }
        }
    }

    [Fact]
    public void Sub_app_list_names_its_raw_files_under_mainappraw_and_its_scripts_under_lua()
    {
        var listed = ReadList(Path.Combine(built.ServerRoot(5), "alpha.txt")).Keys.ToList();
        Assert.Contains("mainappraw/alpha/help.txt", listed);
        Assert.Contains("mainappraw/alpha/alpha.abpack", listed);
        Assert.Contains("mainappraw/alpha/alpha_main.abpack", listed);
        Assert.Contains("lua/lua_alpha.abpack", listed);
        Assert.Contains("lua/lua_alpha_ui.abpack", listed);
        // Paths in the zip start at "alpha/", without the "mainappraw/" that the list puts before
        // them.
        Assert.Equal("alpha/", ZipEntries.Names(Path.Combine(built.ServerRoot(5), "alpha.zip"))[0]);
        Assert.Equal(["lua/", "lua/lua_alpha.abpack", "lua/lua_alpha_ui.abpack"], ZipEntries.Names(Path.Combine(built.ServerRoot(5), "alphalua.zip")));
    }

    [Fact]
    public void Sub_app_manifest_may_name_the_home_app_shared_archive()
    {
        // "alpha/alpha" is the sub-app's own manifest archive, while "comm.abpack" is packed with
        // the home app, so this dependency crosses from one app to the other.
        var archive = PackedArchive.Open(File.ReadAllBytes(Path.Combine(built.ServerRoot(5), "alpha", "alpha")))!;
        Assert.Equal(["comm.abpack"], archive.LoadAsset<ArchiveManifest>("AssetBundleManifest")!.GetAllDependencies("alpha_main.abpack"));
    }

    [Theory]
    [InlineData(3, "lua.zip")]
    [InlineData(3, "mainapp.zip")]
    [InlineData(3, "mainappraw.zip")]
    [InlineData(5, "alpha.zip")]
    [InlineData(5, "alphalua.zip")]
    public void Package_descriptors_give_md5_and_size(int version, string package)
    {
        var bytes = File.ReadAllBytes(Path.Combine(built.ServerRoot(version), package));
        // The descriptor is exactly the digest, a bar and the size in bytes, with no line break
        // after it; a package of 1024 bytes ends in "|1024".
        Assert.Equal($"{Md5Hex.Of(bytes)}|{bytes.Length}", File.ReadAllText(Path.Combine(built.ServerRoot(version), package + ".txt")));
    }

    [Fact]
    public void Every_platform_and_channel_holds_the_same_version_folders()
    {
        var server = Path.Combine(built.Output, "server");
        // The two directory levels are platform and channel; backslashes are replaced afterwards
        // so that the expected names hold on Windows too.
        var roots = Directory.GetDirectories(server).SelectMany(Directory.GetDirectories).Select(c => Path.GetRelativePath(server, c)).Order(StringComparer.Ordinal);
        Assert.Equal(["android/production", "android/test", "ios/production", "ios/test"], roots.Select(r => r.Replace('\\', '/')));
        foreach (var channel in Directory.GetDirectories(server).SelectMany(Directory.GetDirectories))
        {
            Assert.Equal(["3", "5"], Directory.GetDirectories(channel).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void Server_home_app_is_newer_by_one_script_and_one_image()
    {
        // ToDictionary throws on a repeated key, so the three install packages must not share a
        // path.
        var install = ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, "lua.zip")))
            .Concat(ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, "mainapp.zip"))))
            .Concat(ZipEntries.Files(File.ReadAllBytes(Path.Combine(built.Install, "mainappraw.zip"))))
            .ToDictionary(f => f.Key, f => Md5Hex.Of(f.Value));
        var server = ReadList(Path.Combine(built.ServerRoot(3), "mainapp.txt"));
        // The indexer throws for a served path that the install package lacks, so the newer
        // version may alter files here but not add any.
        var changed = server.Where(f => install[f.Key] != f.Value).Select(f => f.Key).Order(StringComparer.Ordinal);
        Assert.Equal(["lua/lua_comm.abpack", "mainappraw/ui/ui.png"], changed);
    }

    [Fact]
    public void Resource_folder_holds_the_resources()
    {
        Assert.True(File.Exists(Path.Combine(built.Output, "resources", "Levels", "Level_1.data.json")));
    }

    /// <summary>
    /// Each line holds a path, a bar and a digest; further fields are ignored. Lines under three
    /// characters, such as the empty one after a final line break, are skipped, and trimming
    /// removes a carriage return left by the split. A longer line without a bar or a repeated path
    /// throws.
    /// </summary>
    internal static Dictionary<string, string> ReadList(string path) =>
        File.ReadAllText(path).Split('\n').Where(l => l.Length >= 3).Select(l => l.Split('|')).ToDictionary(p => p[0], p => p[1].Trim());
}

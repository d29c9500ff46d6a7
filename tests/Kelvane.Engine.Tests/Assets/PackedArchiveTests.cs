/*
 * Checks the opening of packed content archives, the loading of assets from them by name and type,
 * and the errors logged for damaged ones. Sound archives come from TestContentPacker, while RawZip
 * writes zips with entries and lists that the packer is not asked for. Opening and loading fail
 * separately: a bad container gives no archive, whereas a bad asset gives null at its own load and
 * leaves its neighbours usable. Both report through the log of the test engine, so many tests
 * demand exactly one error.
 */
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Engine.Tests.Assets;

public class PackedArchiveTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Packs an asset of each common kind into a fresh archive per call, so a test may unload its
    /// own. The order of the packer calls is the order that loading all assets returns, and "btn"
    /// is cut from the image of the "ui" texture.
    /// </summary>
    private static PackedArchive OpenSample()
    {
        var bytes = new TestContentPacker()
            .Text("Main.lua.bytes", "print('你好')", "lua/Comm/Main.lua.bytes")
            .Data("Level_1", """{"rows": 9, "cols": 7}""")
            .Template("Launch", """{"name": "Launch", "children": [{"name": "Block", "components": [{"type": "Image"}]}]}""")
            .Scene("Main", """{"name": "Main", "children": [{"name": "Camera"}]}""")
            .Texture("ui", 32, 16)
            .Sprite("btn", "ui.png", new Rect(8, 0, 8, 4), new Vector2(0, 1), pixelsPerUnit: 50)
            .Audio("click", TestSounds.Silence(0.5f))
            .Build();
        return PackedArchive.Open(bytes, "mainapp/comm.abpack")!;
    }

    [Fact]
    public void Every_kind_loads_by_name_in_any_case_and_missing_names_give_none()
    {
        var archive = OpenSample();
        Assert.Equal("print('你好')", archive.LoadAsset<TextAsset>("main.LUA.bytes")!.Text);
        Assert.Equal(9, archive.LoadAsset<DataAsset>("LEVEL_1")!.Root.GetProperty("rows").GetInt32());
        Assert.Equal("Launch", archive.LoadAsset<TemplateAsset>("launch")!.Root.GetProperty("name").GetString());
        Assert.Equal("Camera", Assert.Single(archive.LoadAsset<SceneAsset>("main")!.RootObjects).GetProperty("name").GetString());
        Assert.Equal(0.5f, archive.LoadAsset<AudioClip>("CLICK")!.Length, 3);
        var sprite = archive.LoadAsset<Sprite>("btn")!;
        // These are the values packed above rather than defaults; the 50 pixels per unit in
        // particular differ from what a whole-image sprite gets.
        Assert.Equal((new Rect(8, 0, 8, 4), new Vector2(0, 1), 50f, "btn"), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name));
        Assert.Same(archive.LoadAsset<Texture2D>("ui"), sprite.Texture);
        Assert.Null(archive.LoadAsset<TextAsset>("nothing"));
        // The name exists but the type does not fit. Like an unknown name, this gives null without
        // an error in the log.
        Assert.Null(archive.LoadAsset<AudioClip>("Main.lua.bytes"));
        Assert.Empty(_engine.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void A_data_asset_is_also_text_and_the_same_object_is_returned_until_destroyed()
    {
        var archive = OpenSample();
        var data = archive.LoadAsset<DataAsset>("Level_1");
        // A data asset is a text asset too, and both requests must reach the same cached object
        // instead of making one for each type.
        Assert.Same(data, archive.LoadAsset<TextAsset>("Level_1"));
        Assert.Contains("\"cols\": 7", data!.Text);
        // Once the cached object is marked gone, it may not be handed out again, so the next load
        // has to make a new one.
        data.MarkGone();
        var again = archive.LoadAsset<DataAsset>("Level_1");
        Assert.NotSame(data, again);
        Assert.True(EngineObject.IsAlive(again));
    }

    [Fact]
    public void Textures_load_as_whole_image_sprites_and_sprites_as_their_texture()
    {
        var archive = OpenSample();
        var whole = archive.LoadAsset<Sprite>("ui")!;
        Assert.Equal(new Rect(0, 0, 32, 16), whole.Rect);
        // A sprite made from a whole texture uses 100 pixels per unit: 32 by 16 pixels become 0.32
        // by 0.16.
        Assert.Equal(new Vector2(0.32f, 0.16f), whole.Size);
        Assert.Same(archive.LoadAsset<Sprite>("btn")!.Texture, archive.LoadAsset<Texture2D>("btn"));
    }

    [Fact]
    public void Load_all_returns_every_asset_in_list_order_or_those_of_one_type()
    {
        var archive = OpenSample();
        Assert.Equal(
            [typeof(TextAsset), typeof(DataAsset), typeof(TemplateAsset), typeof(SceneAsset), typeof(Texture2D), typeof(Sprite), typeof(AudioClip)],
            archive.LoadAllAssets().Select(a => a.GetType()));
        // Template and scene assets also come from JSON, but they do not count as text.
        Assert.Equal(["Main.lua.bytes", "Level_1"], archive.LoadAllAssets<TextAsset>().Select(a => a.Name));
        // "ui" is listed as a texture and appears here because a texture can be loaded as a
        // sprite.
        Assert.Equal(["ui", "btn"], archive.LoadAllAssets<Sprite>().Select(a => a.Name));
    }

    [Fact]
    public void Unload_with_objects_destroys_them_and_unload_without_keeps_them()
    {
        var archive = OpenSample();
        var text = archive.LoadAsset<TextAsset>("Main.lua.bytes")!;
        var sprite = archive.LoadAsset<Sprite>("btn")!;
        archive.Unload(unloadAllLoadedObjects: true);
        Assert.False(EngineObject.IsAlive(archive));
        Assert.False(EngineObject.IsAlive(text));
        Assert.False(EngineObject.IsAlive(sprite));
        // The texture was never requested by name; it was loaded for the sprite and has to go with
        // it.
        Assert.False(EngineObject.IsAlive(sprite.Texture));
        // A destroyed text asset reads as empty instead of throwing.
        Assert.Equal("", text.Text);

        var kept = OpenSample();
        var clip = kept.LoadAsset<AudioClip>("click")!;
        kept.Unload(unloadAllLoadedObjects: false);
        Assert.True(EngineObject.IsAlive(clip));
        // The samples stay readable without the archive: half a second gives 4000, so the clip
        // runs at 8000 Hz.
        Assert.Equal(4000, clip.Samples);
        // Unlike a missing name, a load from an unloaded archive is an error, and the log entry
        // names the archive.
        Assert.Null(kept.LoadAsset<AudioClip>("click"));
        Assert.Contains(_engine.Logs.Texts(LogType.Error), e => e.Contains("mainapp/comm.abpack") && e.Contains("unloaded"));
    }

    [Fact]
    public void The_manifest_lists_all_dependencies_in_order_and_outlives_its_archive()
    {
        var bytes = new TestContentPacker()
            .Manifest(
                ("mainapp/game.abpack", ["mainapp/comm.abpack", "mainapp/ui.abpack"]),
                ("mainapp/ui.abpack", ["mainapp/comm.abpack"]),
                ("mainapp/comm.abpack", []))
            .Build();
        var archive = PackedArchive.Open(bytes, "mainapp/mainapp.abpack")!;
        var manifest = archive.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;
        // The manifest is queried only after this, which shows that it needs nothing more from its
        // archive.
        archive.Unload(false);
        // "comm" is reached directly and again through "ui" but is listed once. The query differs
        // in case from the packed name and must still match.
        Assert.Equal(["mainapp/comm.abpack", "mainapp/ui.abpack"], manifest.GetAllDependencies("MainApp/Game.abpack"));
        Assert.Empty(manifest.GetAllDependencies("mainapp/comm.abpack"));
        Assert.Empty(manifest.GetAllDependencies("unknown.abpack"));
        Assert.Equal(3, manifest.GetAllAssetBundles().Length);
    }

    /// <summary>
    /// Covers a value that is no array, an item that is no string, and two names that differ only
    /// in case, which count as the same archive.
    /// </summary>
    [Theory]
    [InlineData("""{"a.abpack": "b.abpack"}""", "a.abpack: expected an array of file names, found a string")]
    [InlineData("""{"a.abpack": ["b.abpack", 2]}""", "a.abpack[1]: expected a file name, found the number 2")]
    [InlineData("""{"a.abpack": [], "A.abpack": []}""", "A.abpack: the archive is listed twice")]
    public void A_malformed_manifest_loads_as_none_naming_the_archive_entry(string json, string reason)
    {
        var archive = PackedArchive.Open(new TestContentPacker()
            .Asset(ArchiveManifest.AssetName, AssetKind.Manifest, PackedArchiveWriter.ManifestFileName, System.Text.Encoding.UTF8.GetBytes(json))
            .Build(), "mainapp/mainapp.abpack")!;
        Assert.Null(archive.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName));
        Assert.Contains($"AssetBundleManifest.json: {reason}", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    /// <summary>
    /// Each row holds a label, the bytes and a part of the expected reason. The cases go from bytes
    /// that are no zip, through faulty lists, to refused entry names. Those names are refused even
    /// when the asset list is empty, so the check covers the entries themselves and not only the
    /// files the list mentions.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "no bytes", [], "no bytes" },
        { "not a zip", "hello, world"u8.ToArray(), "not an archive" },
        { "zip without a list", RawZip.Build(("a.txt", "a")), "no archive.json" },
        { "list not JSON", RawZip.Build(("archive.json", "{\"assets\": [")), "archive.json: malformed JSON" },
        { "unknown type", RawZip.Build(("archive.json", """{"assets": [{"name": "a", "type": "movie", "file": "a"}]}"""), ("a", "")), "archive.json: assets[0].type: unknown type \"movie\"" },
        { "missing name", RawZip.Build(("archive.json", """{"assets": [{"type": "text", "file": "a"}]}"""), ("a", "")), "archive.json: assets[0].name: missing" },
        { "listed file absent", RawZip.Build(("archive.json", """{"assets": [{"name": "a", "type": "text", "file": "b.txt"}]}""")), "assets[0].file: \"b.txt\" is not in the archive" },
        { "listed file leaves", RawZip.Build(("archive.json", """{"assets": [{"name": "a", "type": "text", "file": "../a"}]}""")), "assets[0].file: \"../a\"" },
        { "parent segment", RawZip.Build(("archive.json", """{"assets": []}"""), ("lua/../../x.lua", "")), "\"lua/../../x.lua\" is refused" },
        { "rooted", RawZip.Build(("archive.json", """{"assets": []}"""), ("/etc/x", "")), "\"/etc/x\" is refused: the name is rooted" },
        { "backslash", RawZip.Build(("archive.json", """{"assets": []}"""), ("..\\x", "")), "holds a backslash" },
        { "control character", RawZip.Build(("archive.json", """{"assets": []}"""), ("a\u0001b", "")), "\"a\\u0001b\" is refused" },
        { "duplicate entry", RawZip.Build(("archive.json", """{"assets": []}"""), ("a", "1"), ("a", "2")), "appears twice" },
        { "damaged central directory", RawZip.WithDamagedCentralDirectory(RawZip.Build(("archive.json", """{"assets": []}"""))), "not an archive" },
        { "newer format", RawZip.Build(("archive.json", """{"format": 9, "assets": []}""")), "archive.json: format: format 9 is not supported" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bytes_that_are_not_a_sound_archive_open_as_none_with_the_reason_logged(string _, byte[] bytes, string reason)
    {
        Assert.Null(PackedArchive.Open(bytes, "lua/lua.abpack"));
        var error = Assert.Single(_engine.Logs.Texts(LogType.Error));
        // The prefix carries the name given to Open, which tells a reader of the log which archive
        // was refused.
        Assert.StartsWith("[PackedArchive] lua/lua.abpack: ", error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Each text is broken for its kind only. The second data row is two valid objects in a row,
    /// which as one document is malformed.
    /// </summary>
    public static TheoryData<string, string> BrokenAssets => new()
    {
        { "template", """{"name": "X", "components": [{"type": 3}]}""" },
        { "data", """[1, 2]""" },
        { "data", """{"rows": 9} {"rows": 8}""" },
        { "scene", """{"children": [{"layer": 40}]}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_malformed_asset_loads_as_none_with_an_error_naming_file_and_field(string kind, string json)
    {
        var packer = new TestContentPacker().Text("ok", "fine");
        var bytes = kind switch
        {
            "template" => packer.Template("X", json).Build(),
            "data" => packer.Data("X", json).Build(),
            _ => packer.Scene("X", json).Build(),
        };
        var archive = PackedArchive.Open(bytes, "a.abpack")!;
        Assert.Null(archive.LoadAsset<EngineObject>("X"));
        // The archive itself is sound, so the asset beside the broken one must still load.
        Assert.Equal("fine", archive.LoadAsset<TextAsset>("ok")!.Text);
        var error = Assert.Single(_engine.Logs.Texts(LogType.Error));
        // The guarded "data" arm has to stand before the plain one, which would otherwise match
        // both data rows. In the second row the first object takes 11 characters and a space
        // follows, so the error is at column 13.
        var expected = kind switch
        {
            "template" => "X.template.json: components[0].type: expected a string, found the number 3",
            "data" when json.StartsWith('[') => "X.json: expected an object, found an array",
            "data" => "X.json: malformed JSON at line 1, column 13",
            _ => "X.scene.json: children[0].layer: layer 40 is outside 0 to 31",
        };
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_sprite_rectangle_outside_its_image_fails_that_sprite_only()
    {
        // "wide" starts at 8 and is 16 wide, so it ends at 24 in an image of 16. Image adds a file
        // without listing an asset, which makes "wide" number 0 in the error.
        var archive = PackedArchive.Open(new TestContentPacker()
            .Image("ui.png", 16, 16)
            .Sprite("wide", "ui.png", new Rect(8, 0, 16, 4))
            .Sprite("ok", "ui.png", new Rect(0, 0, 16, 16))
            .Build(), "a.abpack")!;
        Assert.Null(archive.LoadAsset<Sprite>("wide"));
        Assert.NotNull(archive.LoadAsset<Sprite>("ok"));
        Assert.Contains("archive.json: assets[0].rect: the rectangle", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void A_corrupt_image_fails_with_its_file_named()
    {
        // The bytes are stored as given, so the archive opens and the fault shows only when the
        // image is loaded.
        var archive = PackedArchive.Open(new TestContentPacker()
            .Asset("bad", AssetKind.Texture, "img/bad.png", "\u0089PNG not really"u8.ToArray())
            .Build(), "a.abpack")!;
        Assert.Null(archive.LoadAsset<Texture2D>("bad"));
        Assert.Contains("img/bad.png: ", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void Images_decoded_ahead_load_as_decoded_on_use_and_a_corrupt_one_fails_at_its_load()
    {
        // Builds the same content at each call, so the two archives differ only in when their
        // images are decoded.
        byte[] Content() => new TestContentPacker()
            .Texture("ui", 32, 16, new Color32(10, 20, 30))
            .Sprite("btn", "ui.png", new Rect(8, 0, 8, 4))
            .Asset("bad", AssetKind.Texture, "img/bad.png", "\u0089PNG not really"u8.ToArray())
            .Build();
        var ahead = PackedArchive.Open(Content(), "a.abpack")!;
        ahead.DecodeImagesAhead();
        // The second call must be harmless: textures stay shared with their sprites, and the
        // corrupt image is still reported once.
        ahead.DecodeImagesAhead();
        var onUse = PackedArchive.Open(Content(), "b.abpack")!;

        var sprite = ahead.LoadAsset<Sprite>("btn")!;
        Assert.Same(ahead.LoadAsset<Texture2D>("ui"), sprite.Texture);
        Assert.Equal(new Rect(8, 0, 8, 4), sprite.Rect);
        // Compares pixels between the two archives, so decoding ahead may not change the result.
        Assert.Equal(onUse.LoadAsset<Texture2D>("ui")!.GetPixels32(), sprite.Texture.GetPixels32());
        // Decoding ahead returns no result for the corrupt image; its error is tied to the load
        // that asks for it.
        Assert.Null(ahead.LoadAsset<Texture2D>("bad"));
        Assert.Contains("img/bad.png: ", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void An_archive_released_while_its_images_decode_ahead_loads_none_of_them()
    {
        var archive = PackedArchive.Open(new TestContentPacker().Texture("a", 64, 64).Texture("b", 64, 64).Build(), "a.abpack")!;
        archive.DecodeImagesAhead();
        // Follows the request directly, so decoding may still be under way. Whatever it has
        // finished, the load must give null and report the unloaded archive.
        archive.Unload(true);
        Assert.Null(archive.LoadAsset<Texture2D>("a"));
        Assert.Contains("the archive was unloaded", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void A_corrupt_entry_fails_that_asset_with_the_entry_named()
    {
        // Two thousand numbers of up to three digits make the entry long enough for the damaged
        // range to fall inside its data.
        var text = string.Concat(Enumerable.Range(0, 2000).Select(i => (i * 7919 % 1000).ToString()));
        var bytes = new TestContentPacker().Text("big", text, "big.txt").Text("small", "ok").Build();
        var name = System.Text.Encoding.ASCII.GetBytes("big.txt");
        // The index just past the first place where the file name appears in the archive's bytes.
        var header = bytes.AsSpan().IndexOf(name) + name.Length;
        // Alters 40 bytes a little way behind the name. XOR with a value other than zero changes
        // each of them, while the directory stays intact, so the archive still opens and only this
        // entry fails.
        for (var i = header + 20; i < header + 60; i++) bytes[i] ^= 0x5A;
        var archive = PackedArchive.Open(bytes, "a.abpack")!;
        Assert.Null(archive.LoadAsset<TextAsset>("big"));
        Assert.Equal("ok", archive.LoadAsset<TextAsset>("small")!.Text);
        Assert.Contains("big.txt: the entry is corrupt", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void An_entry_shorter_than_its_size_in_the_directory_is_corrupt()
    {
        // The entry really holds 5000 bytes; the loop below makes its headers claim 5001, one more
        // than unpacking can deliver.
        var bytes = new TestContentPacker().Text("big", new string('x', 5000), "big.txt").Text("small", "ok").Build();
        var name = System.Text.Encoding.ASCII.GetBytes("big.txt");
        // Both the local header (size at offset 22) and the central directory entry (offset 24) carry the size.
        for (var at = bytes.AsSpan().IndexOf(name); at >= 0; at = NextIndex(bytes, name, at))
        {
            // A central directory entry has 46 fixed bytes before the name and a local header 30.
            // Both start with "PK", and the third byte, 1 for the central one, tells them apart.
            // The check reads 46 bytes back, so the name may not stand closer than that to the
            // start.
            var central = bytes[at - 46] == 0x50 && bytes[at - 45] == 0x4B && bytes[at - 44] == 0x01;
            // Steps back from the name to the size field: 22 bytes in a central entry and 8 in a
            // local header.
            var size = at - (central ? 46 - 24 : 30 - 22);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(size), 5001);
        }
        var archive = PackedArchive.Open(bytes, "a.abpack")!;
        Assert.Null(archive.LoadAsset<TextAsset>("big"));
        Assert.Equal("ok", archive.LoadAsset<TextAsset>("small")!.Text);
        Assert.Contains("big.txt: the entry is corrupt", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    /// <summary>
    /// Finds the next match after a given one, or -1, which ends the loop. The search runs on a
    /// slice, so its result is shifted back to an index in the whole array: a match at 4 in the
    /// slice after 100 is 105.
    /// </summary>
    private static int NextIndex(byte[] bytes, byte[] name, int after)
    {
        var next = bytes.AsSpan(after + 1).IndexOf(name);
        return next < 0 ? -1 : after + 1 + next;
    }
}

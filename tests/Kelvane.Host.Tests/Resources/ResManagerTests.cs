/*
 * Tests how ResManager loads single files into Asset records, shares them between requests and
 * releases them. Most tests write files into the temporary directories, pass a request through
 * Load, which notes the outcome in _events, and run frames until it is there. Loaded records stay
 * in the manager under a key made of path kind and url, so a repeated request is answered with the
 * first one's record. maxLoadingCount limits the running loads and makes later requests wait;
 * m_CurrentCount and m_LoadingAssets show whether slots and waiting lists are given back.
 */
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;
using static Kelvane.ResManager;

namespace Kelvane.Host.Tests.Resources;

public class ResManagerTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly TempDirectory _streaming = new();
    private readonly TempDirectory _persistent = new();
    private readonly ResManager _manager;
    /// <summary>
    /// Outcomes in the order they came, as ok: or fail: followed by the url of the record that
    /// answered, which may be another request's record.
    /// </summary>
    private readonly List<string> _events = [];

    public ResManagerTests()
    {
        _test.Engine.Platform.StreamingAssetsPath = _streaming.Path;
        _test.Engine.Platform.PersistentDataPath = _persistent.Path;
        _test.Engine.Platform.TemporaryCachePath = _persistent.Path;
        _manager = ResManager.Instance;
    }

    public void Dispose()
    {
        _test.Dispose();
        _streaming.Dispose();
        _persistent.Dispose();
    }

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Turns a whole file back to front, the form the manager reads from a name with .txt added,
    /// such as a.png.txt.
    /// </summary>
    private static byte[] Reversed(byte[] bytes) => [.. bytes.Reverse()];

    private Asset Load(Asset asset)
    {
        _manager.LoadAsset(asset, a => _events.Add("ok:" + a.url), a => _events.Add("fail:" + a.url));
        return asset;
    }

    [Fact]
    public void A_reversed_copy_in_the_data_directory_overrides_and_keeps_the_streaming_key()
    {
        // The two images differ in size and colour, so the 2 by 3 result proves that the data
        // directory copy was used.
        Write(_streaming.Path, "a.png", TestImages.Png(4, 4, new Color32(255, 0, 0)));
        Write(_persistent.Path, "a.png.txt", Reversed(TestImages.Png(2, 3, new Color32(0, 255, 0))));
        var asset = Load(new Asset("a.png", AssetType.Sprite) { textureReadonly = false });
        _test.RunUntil(() => _events.Count > 0);

        Assert.Equal(["ok:a.png"], _events);
        Assert.Equal((2, 3), (asset.texture!.Width, asset.texture.Height));
        Assert.Equal(new Color32(0, 255, 0), asset.texture.GetPixel32(0, 0));
        Assert.Same(asset, _manager.GetAsset("a.png"));
        // The key still names StreamingAssets, the place asked for, although the bytes came from
        // the data directory, so callers need not know about the override.
        Assert.Contains("StreamingAssetsa.png", _manager.m_LoadedKV.Keys);
        Assert.Equal("a", asset.sprite!.Name[..1]);
    }

    [Fact]
    public void Only_the_reversed_copy_present_still_decodes()
    {
        Write(_streaming.Path, "ui/b.png.txt", Reversed(TestImages.Png(5, 1, new Color32(1, 2, 3))));
        var asset = Load(new Asset("ui/b.png", AssetType.Texture2D));
        _test.RunUntil(() => _events.Count > 0);
        Assert.Equal(["ok:ui/b.png"], _events);
        Assert.Equal("b.png", asset.texture!.Name);
        Assert.Equal(5, asset.texture.Width);
    }

    [Fact]
    public void Requests_for_one_key_share_one_record()
    {
        Write(_streaming.Path, "t.txt", "hello"u8.ToArray());
        var first = Load(new Asset("t.txt", AssetType.Text));
        Asset? second = null;
        _manager.LoadAsset(new Asset("t.txt", AssetType.Text), a => second = a);
        _test.RunUntil(() => second is not null);
        Assert.Same(first, second);
        Assert.Equal("hello", first.text);
        Asset? third = null;
        _manager.LoadAsset(new Asset("t.txt", AssetType.Text), a => third = a);
        // No frame is run in between: a loaded record answers inside the call.
        Assert.Same(first, third);
    }

    [Fact]
    public void A_failure_is_remembered_until_removed()
    {
        Load(new Asset("missing.png", AssetType.Texture2D));
        _test.RunUntilReal(() => _events.Count > 0, TimeSpan.FromSeconds(10));
        Load(new Asset("missing.png", AssetType.Texture2D));
        // The second failure comes without running a frame, from the remembered record.
        Assert.Equal(["fail:missing.png", "fail:missing.png"], _events);
        Assert.True(_test.Logs.Contains("ResManager>>>>> Load error :StreamingAssets->missing.png"));

        Write(_streaming.Path, "missing.png", TestImages.Png(1, 1, new Color32(0, 0, 0)));
        // Writing the file is not enough, since the remembered failure would answer again; the
        // record has to go first.
        _manager.RemoveFailedAsset("missing.png", AssetPath.StreamingAssets);
        Load(new Asset("missing.png", AssetType.Texture2D));
        _test.RunUntil(() => _events.Count == 3);
        Assert.Equal("ok:missing.png", _events[2]);
    }

    /// <summary>
    /// Two urls leave the asset directories, one asks for a sheet with an image instead of its
    /// description, and one description has the wrong root element.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt", AssetType.Text)]
    [InlineData("/etc/hostname", AssetType.Text)]
    [InlineData("sheet.png", AssetType.Sprites)]
    [InlineData("broken.xml", AssetType.Sprites)]
    public void Unsafe_names_and_undefined_cases_fail_once_and_give_the_slot_back(string url, AssetType type)
    {
        // The named files exist, so the last two cases cannot fail merely because something is
        // missing.
        Write(_streaming.Path, "sheet.png", TestImages.Png(2, 2, new Color32(0, 0, 0)));
        Write(_streaming.Path, "broken.xml", "<NotAnAtlas/>"u8.ToArray());
        Write(_streaming.Path, "broken.png", TestImages.Png(2, 2, new Color32(0, 0, 0)));
        Load(new Asset(url, type));
        // A fixed number of frames, not a wait for the first event, leaves time for a wrong second
        // report to show.
        _test.RunFrames(10);
        Assert.Equal(["fail:" + url], _events);
        Assert.Equal(0, _manager.m_CurrentCount);
        Assert.Empty(_manager.m_LoadingAssets);
    }

    [Fact]
    public void Cached_records_survive_DisposeAll_false_only()
    {
        Write(_streaming.Path, "keep.txt", "k"u8.ToArray());
        Write(_streaming.Path, "drop.txt", "d"u8.ToArray());
        var keep = Load(new Asset("keep.txt", AssetType.Text, cached: true));
        Load(new Asset("drop.txt", AssetType.Text));
        _test.RunUntil(() => _events.Count == 2);

        // False spares the records requested with cached: true; true takes those as well and
        // empties them, so the caller's keep loses its text.
        _manager.DisposeAll(false);
        Assert.Same(keep, _manager.GetAsset("keep.txt"));
        Assert.Null(_manager.GetAsset("drop.txt"));
        _manager.DisposeAll(true);
        Assert.Null(_manager.GetAsset("keep.txt"));
        Assert.Null(keep.text);
        Assert.True(_test.Logs.Contains("ResManager>>>>> Dispose Asset:keep.txt"));
    }

    [Fact]
    public void A_group_completing_in_order_with_a_failure_keeps_the_failed_request()
    {
        _manager.maxLoadingCount = 1;
        Write(_streaming.Path, "a.txt", "a"u8.ToArray());
        Write(_streaming.Path, "c.txt", "c"u8.ToArray());
        var group = new[] { new Asset("a.txt", AssetType.Text), new Asset("b.txt", AssetType.Text), new Asset("c.txt", AssetType.Text) };
        var requestB = group[1];
        var progress = new List<float>();
        Asset[]? done = null;
        _manager.LoadGroup(group, a => done = a, (_, p) => progress.Add(p));
        _test.RunUntilReal(() => done is not null, TimeSpan.FromSeconds(10));
        // A failure counts as progress too, hence three steps for three requests.
        Assert.Equal([1f / 3, 2f / 3, 1f], progress, (x, y) => Math.Abs(x - y) < 1e-5);
        Assert.Equal(["a.txt", "b.txt", "c.txt"], done!.Select(a => a.url));
        // With one slot the order is a, b, c; the failed b uses up the second place but writes no
        // record there, so the request itself remains.
        Assert.Same(requestB, done![1]);
    }

    [Fact]
    public void A_group_refills_in_completion_order()
    {
        Write(_streaming.Path, "a.txt", "a"u8.ToArray());
        Write(_streaming.Path, "c.txt", "c"u8.ToArray());
        var loadedC = Load(new Asset("c.txt", AssetType.Text));
        _test.RunUntil(() => _events.Count > 0);
        var group = new[] { new Asset("a.txt", AssetType.Text), new Asset("b.txt", AssetType.Text), new Asset("c.txt", AssetType.Text) };
        Asset[]? done = null;
        _manager.LoadGroup(group, a => done = a);
        _test.RunUntilReal(() => done is not null, TimeSpan.FromSeconds(10));
        // Results fill the places in the order they finish. The loaded c answers first and takes
        // place 0, a takes place 1, and the failed b uses up place 2 without writing, so the c
        // request put there at the start remains. That is why c appears twice, once as the loaded
        // record and once as the request.
        Assert.Equal(["c.txt", "a.txt", "c.txt"], done!.Select(a => a.url));
        Assert.Same(loadedC, done![0]);
        Assert.NotSame(loadedC, done[2]);
    }

    [Fact]
    public void Sheet_entries_are_cut_from_the_bottom_left_with_slashes_renamed()
    {
        Write(_streaming.Path, "ui/atlas.png", TestImages.Png(64, 64, new Color32(9, 9, 9)));
        Write(_streaming.Path, "ui/atlas.xml", """
            <TextureAtlas imagePath="atlas.png">
              <SubTexture name="btn/ok" x="4" y="0" width="20" height="10"/>
              <SubTexture name="star" x="0" y="30" width="8" height="8"/>
            </TextureAtlas>
            """u8.ToArray());
        var asset = Load(new Asset("ui/atlas.xml", AssetType.Sprites));
        _test.RunUntil(() => _events.Count > 0);
        Assert.Equal(["ok:ui/atlas.xml"], _events);
        var ok = asset.sprites!["btn_ok"];
        // The description counts y from the top and the rectangle from the bottom: 64 - 0 - 10 =
        // 54 here, and 64 - 30 - 8 = 26 for the star.
        Assert.Equal(new Rect(4, 54, 20, 10), ok.Rect);
        Assert.Equal(new Rect(0, 26, 8, 8), asset.sprites["star"].Rect);
    }

    [Fact]
    public void With_one_slot_a_second_load_waits_for_the_first()
    {
        _manager.maxLoadingCount = 1;
        Write(_streaming.Path, "one.txt", "1"u8.ToArray());
        Write(_streaming.Path, "two.txt", "2"u8.ToArray());
        Load(new Asset("one.txt", AssetType.Text));
        Load(new Asset("two.txt", AssetType.Text));
        // Only the running load counts; the second waits without a slot.
        Assert.Equal(1, _manager.m_CurrentCount);
        _test.RunUntil(() => _events.Count == 2);
        Assert.Equal(["ok:one.txt", "ok:two.txt"], _events);
        Assert.Equal(0, _manager.m_CurrentCount);
    }

    [Fact]
    public void Requests_waiting_for_a_slot_share_one_record_and_one_texture()
    {
        _manager.maxLoadingCount = 1;
        Write(_streaming.Path, "busy.txt", "b"u8.ToArray());
        Write(_streaming.Path, "k.png", TestImages.Png(2, 2, new Color32(1, 2, 3)));
        // This load takes the only slot, so both requests for k.png are still waiting when they
        // meet.
        Load(new Asset("busy.txt", AssetType.Text));
        var requests = new[] { new Asset("k.png", AssetType.Texture2D), new Asset("k.png", AssetType.Texture2D) };
        var answers = new List<Asset>();
        foreach (var request in requests) _manager.LoadAsset(request, answers.Add);
        _test.RunUntil(() => answers.Count == 2);

        Assert.Same(requests[0], answers[0]);
        // The first request becomes the shared record. The second is answered with it and its own
        // asset gets no texture.
        Assert.Same(requests[0], answers[1]);
        Assert.Null(requests[1].texture);
        Assert.Same(requests[0], _manager.GetAsset("k.png"));
    }

    [Fact]
    public void A_request_joining_a_load_whose_record_is_released_in_its_callback_still_gets_an_answer()
    {
        Write(_streaming.Path, "t.txt", "t"u8.ToArray());
        // This callback releases the shared record before the joined request has been answered.
        _manager.LoadAsset(new Asset("t.txt", AssetType.Text), a => _manager.DisposeAsset(a));
        var late = new Asset("t.txt", AssetType.Text);
        Asset? answer = null;
        _manager.LoadAsset(late, a => answer = a);
        _test.RunUntil(() => answer is not null);
        // The late request is not given the released record; it comes back as its own record with
        // the text loaded.
        Assert.Same(late, answer);
        Assert.Equal("t", late.text);
    }

    /// <summary>
    /// Live textures once the collector has taken those nothing holds, so a baseline cannot shrink later through a
    /// collection that happens to run during the load.
    /// </summary>
    private int SettledTextureCount()
    {
        // The first pass finds the unreachable objects, the wait lets their finalizers run, and
        // the second pass collects what those finalizers let go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return _test.Engine.LiveAssets.Count<Texture2D>();
    }

    [Fact]
    public void A_sheet_whose_description_does_not_read_keeps_no_texture()
    {
        Write(_streaming.Path, "ui/bad.png", TestImages.Png(8, 8, new Color32(9, 9, 9)));
        // The image is good and only the x value does not parse, so a texture made for the sheet
        // has to be released again, as the count below checks.
        Write(_streaming.Path, "ui/bad.xml", "<TextureAtlas><SubTexture name=\"a\" x=\"zero\"/></TextureAtlas>"u8.ToArray());
        var textures = SettledTextureCount();
        var asset = Load(new Asset("ui/bad.xml", AssetType.Sprites));
        _test.RunUntil(() => _events.Count > 0);
        Assert.Equal(["fail:ui/bad.xml"], _events);
        Assert.Null(asset.texture);
        Assert.Equal(textures, _test.Engine.LiveAssets.Count<Texture2D>());
    }

    [Fact]
    public void An_uncached_image_that_does_not_decode_leaves_no_texture()
    {
        // In UTF-8 the first character becomes the two bytes C2 89, so the PNG signature is
        // already broken at the first byte.
        Write(_streaming.Path, "bad.png", "\u0089PNG broken"u8.ToArray());
        var textures = SettledTextureCount();
        string? failed = null;
        _manager.LoadTexture2DFromStreamingAsset("bad.png", _ => _events.Add("loaded"), onLoadFailed: url => failed = url);
        _test.RunUntilReal(() => failed is not null, TimeSpan.FromSeconds(10));
        Assert.Empty(_events);
        Assert.EndsWith("bad.png", failed);
        Assert.Equal(textures, _test.Engine.LiveAssets.Count<Texture2D>());
    }

    [Fact]
    public void Audio_clips_come_through_web_requests_named_by_their_url()
    {
        Write(_streaming.Path, "sfx/click.wav", TestSounds.Silence(0.5f));
        var asset = Load(new Asset("sfx/click.wav", AssetType.AudioClip));
        // Web requests finish in real time, so the wait has a real ten-second limit instead of one
        // in engine time.
        _test.RunUntilReal(() => _events.Count > 0, TimeSpan.FromSeconds(10));
        Assert.Equal(["ok:sfx/click.wav"], _events);
        Assert.Equal("sfx/click.wav", asset.audioClip!.Name);
        Assert.Equal(0.5f, asset.audioClip.Length, 2);
    }

    [Fact]
    public void A_single_scene_load_releases_what_is_not_cached()
    {
        Write(_streaming.Path, "x.txt", "x"u8.ToArray());
        Load(new Asset("x.txt", AssetType.Text));
        _test.RunUntil(() => _events.Count > 0);
        _test.Engine.Scenes.Register("Next", _ => { });
        _test.Engine.Scenes.LoadScene("Next");
        // The load takes effect in this frame, after which the uncached record is gone while the
        // manager itself survives the scene change.
        _test.RunFrame();
        Assert.Null(_manager.GetAsset("x.txt"));
        Assert.True(Kelvane.Engine.Objects.EngineObject.IsAlive(ResManager.Instance));
    }
}

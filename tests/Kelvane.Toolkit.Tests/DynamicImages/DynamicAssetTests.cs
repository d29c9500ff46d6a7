/*
 * Checks how DynamicAsset loads a picture by URL and shows it on a UI Image, a SpriteRenderer or a
 * Material. The constructor writes small pictures of different widths into a temporary streaming
 * folder, so a width tells which one is shown: 4 is red, 3 is green. Tests set url, let frames run
 * through Settle because loading takes a few, then read the sprite or texture back. Loaded records
 * are kept by the shared ResManager.Instance, where some tests look them up, preload them or
 * dispose them.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;
using Kelvane.Toolkit.DynamicImages;

namespace Kelvane.Toolkit.Tests.DynamicImages;

public sealed class DynamicAssetTests : IDisposable
{
    private static readonly Color32 s_red = new(255, 0, 0, 255);
    private static readonly Color32 s_green = new(0, 255, 0, 255);
    private readonly TestEngine _test = new();
    private readonly TempDirectory _streaming = new();
    private readonly TempDirectory _data = new();

    /// <summary>
    /// The paths must be set before a loader asks for a file, so it is done here, ahead of each
    /// test. Persistent data and cache share a second folder, apart from the source pictures.
    /// </summary>
    public DynamicAssetTests()
    {
        var platform = _test.Engine.Platform;
        platform.StreamingAssetsPath = _streaming.Path;
        platform.PersistentDataPath = platform.TemporaryCachePath = _data.Path;
        _streaming.WriteFile("art/red.png", TestImages.Png(4, 2, s_red));
        _streaming.WriteFile("art/green.png", TestImages.Png(3, 3, s_green));
        _streaming.WriteFile("art/sheet.png", TestImages.Png(8, 8, s_green));
        // Describes one entry, star, of 4 x 4 pixels at the corner of the 8 x 8 sheet.
        _streaming.WriteFile("art/sheet.xml",
            "<TextureAtlas imagePath=\"sheet.png\"><SubTexture name=\"star\" x=\"0\" y=\"0\" width=\"4\" height=\"4\"/></TextureAtlas>"u8.ToArray());
    }

    public void Dispose()
    {
        // The engine goes first, so it is shut down before the folders it loads from are removed.
        _test.Dispose();
        _streaming.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The Image is added before the loader, which finds it on being added: the first test sees the
    /// transparent placeholder without running a frame.
    /// </summary>
    private static DynamicAsset OnImage(string name = "picture")
    {
        var target = SceneObject.CreateWith<RectTransform>(name);
        target.AddComponent<Image>();
        return target.AddComponent<DynamicAsset>();
    }

    /// <summary>
    /// Gives null while the Image has no sprite. The object must have an Image, so this does not
    /// serve the sprite renderer or material tests.
    /// </summary>
    private static Texture2D? Shown(DynamicAsset loader) => loader.GetComponent<Image>()!.Sprite?.Texture;

    /// <summary>Local files load within a few frames.</summary>
    private void Settle() => _test.RunFrames(10);

    [Fact]
    public void Setting_a_url_shows_the_whole_image_and_raises_on_inited()
    {
        var loader = OnImage();
        Assert.Same(DynamicAsset.transparentSprite, loader.GetComponent<Image>()!.Sprite);
        var inited = 0;
        loader.onInited.AddListener(() => inited++);
        loader.url = "art/red.png";
        Settle();

        Assert.Equal((4, 2), (Shown(loader)!.Width, Shown(loader)!.Height));
        Assert.Equal(1, inited);
        // The loader holds the same record that ResManager keeps under the URL, not a copy of it.
        Assert.Same(ResManager.Instance.GetAsset("art/red.png"), loader.asset);
    }

    /// <summary>
    /// The bare object has nowhere to show a picture, yet its load must still raise onInited, so
    /// code waiting for it is not left hanging.
    /// </summary>
    [Fact]
    public void A_sprite_renderer_is_filled_when_there_is_no_ui_image_and_a_bare_object_still_reports()
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        var loader = renderer.SceneObject.AddComponent<DynamicAsset>();
        var bare = new SceneObject("bare").AddComponent<DynamicAsset>();
        var inited = 0;
        bare.onInited.AddListener(() => inited++);
        loader.url = "art/red.png";
        bare.url = "art/red.png";
        Settle();

        Assert.Equal(4, renderer.Sprite!.Texture.Width);
        Assert.Equal(1, inited);
    }

    [Fact]
    public void A_chinese_device_loads_the_chinese_image_and_the_url_then_reads_as_it()
    {
        // The language and cnurl are set before url, so the choice between the two pictures can be
        // made when the load starts. The green picture's width of 3 confirms that the file itself
        // was swapped, not just the text of url.
        _test.Engine.Platform.SystemLanguage = "ChineseTraditional";
        var loader = OnImage();
        loader.autoLoad = true;
        loader.cnurl = "art/green.png";
        loader.url = "art/red.png";
        _test.RunFrame();
        Settle();

        Assert.Equal("art/green.png", loader.url);
        Assert.Equal(3, Shown(loader)!.Width);
    }

    /// <summary>
    /// A sheet without a chosen frame leaves the sprite null instead of showing the whole 8 x 8
    /// picture. Once the sheet is loaded, picking a name takes effect at once, with no frame run.
    /// </summary>
    [Fact]
    public void A_sheet_shows_nothing_until_a_frame_name_picks_an_entry()
    {
        var loader = OnImage();
        loader.url = "art/sheet.xml";
        Settle();
        Assert.Null(loader.GetComponent<Image>()!.Sprite);

        loader.frameName = "star";
        Assert.Equal("star", loader.GetComponent<Image>()!.Sprite!.Name);
        loader.frameName = "";
        Assert.Same(DynamicAsset.transparentSprite, loader.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_load_that_finishes_after_a_newer_url_is_ignored()
    {
        // Loading green beforehand leaves its record in ResManager. The second loader can then
        // show green immediately, while its earlier request for red is still under way; Settle
        // lets red finish, and it must not replace green.
        var early = OnImage("early");
        early.url = "art/green.png";
        Settle();
        var loader = OnImage();
        loader.url = "art/red.png";
        loader.url = "art/green.png";
        Assert.Equal(3, Shown(loader)!.Width);
        Settle();

        Assert.Equal(3, Shown(loader)!.Width);
        Assert.Equal("art/green.png", loader.asset!.url);
    }

    /// <summary>
    /// Three kinds of failure: a file that does not exist, one that exists but holds no image, and
    /// a path that climbs out of the streaming folder.
    /// </summary>
    [Theory]
    [InlineData("art/missing.png")]
    [InlineData("art/broken.png")]
    [InlineData("../../outside.png")]
    public void A_failed_image_leaves_the_previous_picture_and_warns_once(string bad)
    {
        _streaming.WriteFile("art/broken.png", "not an image"u8.ToArray());
        var loader = OnImage();
        loader.url = "art/red.png";
        Settle();
        // Drops what was logged so far, so the single warning counted at the end belongs to the
        // bad URL.
        _test.Logs.Clear();
        loader.url = bad;
        // A missing file is looked for as an address too, which answers on a worker thread.
        Assert.True(_test.RunUntilReal(() => _test.Logs.Contains("DynamicAsset>>"), TimeSpan.FromSeconds(10)));
        // Further frames give a repeated warning, or a late change of picture, the chance to show
        // up before the checks.
        Settle();

        Assert.Equal(4, Shown(loader)!.Width);
        Assert.Single(_test.Logs.Texts(LogType.Warning), t => t.StartsWith("DynamicAsset>>", StringComparison.Ordinal));
    }

    [Fact]
    public void Init_loads_one_record_per_distinct_url_with_progress_then_shows_all_once()
    {
        var loaders = new[] { OnImage("a"), OnImage("b"), OnImage("c") };
        loaders[0].url = loaders[1].url = "art/red.png";
        loaders[2].url = "art/green.png";
        // Setting the URLs has already started loads. Disposing the records and clearing asset on
        // the loaders takes them back, so that Init has to do the loading itself.
        ResManager.Instance.DisposeAll(true);
        foreach (var l in loaders) l.asset = null;
        var progress = new List<float>();
        var inited = 0;
        DynamicAsset.Init(loaders, () => inited++, progress.Add);
        Settle();

        // Three loaders share two distinct URLs, so progress goes 1/2, 2/2 and not in thirds. The
        // completion callback comes once for the whole group.
        Assert.Equal([0.5f, 1f], progress);
        Assert.Equal(1, inited);
        Assert.All(loaders, l => Assert.NotNull(Shown(l)));
    }

    /// <summary>
    /// The loader works on a material here, with no renderer on its object. The texture to put back
    /// is the one given as prevTex, and restoreOnDisable makes disabling do it at once.
    /// </summary>
    [Fact]
    public void A_material_gets_the_texture_and_its_previous_one_back_when_disabled()
    {
        var previous = new Texture2D(1, 1);
        var material = new Material(Shader.SpritesDefault);
        var loader = new SceneObject("m").AddComponent<DynamicAsset>();
        (loader.replaceMatTexture, loader.material, loader.prevTex, loader.restoreOnDisable) = (true, material, previous, true);
        loader.url = "art/green.png";
        Settle();
        Assert.Equal(3, material.MainTexture!.Width);

        loader.Enabled = false;
        Assert.Same(previous, material.MainTexture);
    }

    [Fact]
    public void A_search_path_prefix_is_dropped_and_a_destroyed_loader_releases_its_record()
    {
        // With the search path set to sub/, that prefix is cut from an assigned URL, which then
        // reads back as art/red.png.
        ResManager.Instance.searchPath = "sub/";
        var loader = OnImage();
        loader.autoDisposeAsset = true;
        loader.url = "sub/art/red.png";
        Assert.Equal("art/red.png", loader.url);
        ResManager.Instance.searchPath = "";
        loader.url = "art/green.png";
        Settle();
        Assert.NotNull(ResManager.Instance.GetAsset("art/green.png"));

        // The record was present just before, and autoDisposeAsset is on, so destroying the loader
        // must release it. DestroyImmediate does this without waiting for a frame.
        SceneObject.DestroyImmediate(loader.SceneObject);
        Assert.Null(ResManager.Instance.GetAsset("art/green.png"));
    }

    [Fact]
    public void The_native_size_helper_sizes_the_image_after_each_load()
    {
        var loader = OnImage();
        // Added before the URL is set, so the helper is in place when the load finishes. The size
        // then equals the picture's 4 x 2 pixels.
        loader.SceneObject.AddComponent<DynamicAssetAutoSetNativeSize>();
        loader.url = "art/red.png";
        Settle();

        Assert.Equal(new Vector2(4, 2), ((RectTransform)loader.Transform).SizeDelta);
    }
}

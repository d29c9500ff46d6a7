/*
 * Tests the Util helpers that save and load images, read back render textures and clear
 * script-visible events. The constructor points the data and install directories at separate
 * folders in one temporary directory, so a test can tell which one an image came from. Pixel
 * checks use small images with distinct sizes or colours, and event checks count the handlers left
 * and the warnings logged.
 */
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Scripting;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Host.Tests.Content;

public sealed class UtilAssetTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempDirectory _dir = new();

    public UtilAssetTests()
    {
        _engine.Engine.Platform.PersistentDataPath = _dir.Combine("data");
        _engine.Engine.Platform.StreamingAssetsPath = _dir.Combine("install");
    }

    public void Dispose()
    {
        _dir.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void Textures_saved_as_png_load_back_from_the_data_directory_first()
    {
        var red = new Color32(255, 0, 0, 255);
        // The install copy is 3 by 2 and blue, the saved one 4 by 5 and red, so size and colour
        // both show which file was loaded.
        _dir.Write("install/img/a.png", TestImages.Png(3, 2, new Color32(0, 0, 255, 255)));
        _dir.Write("install/img/only.png", TestImages.Png(3, 2, new Color32(0, 0, 255, 255)));
        var texture = new Texture2D(4, 5);
        texture.SetPixels32(Enumerable.Repeat(red, 20).ToArray());
        texture.Apply();

        Util.SaveTexture2D(Util.DataPath + "img/a.png", texture);
        // A null texture must be skipped without an exception and without leaving a file behind.
        Util.SaveTexture2D(Util.DataPath + "img/none.png", null);
        var loaded = Util.LoadTexture2D("img/a.png", readOnly: false)!;
        // This file exists just in the install folder, so loading falls back to it; the leading
        // slash must not make the path absolute.
        var fromInstall = Util.LoadTexture2D("/img/only.png", readOnly: true)!;

        Assert.Equal((4, 5), (loaded.Width, loaded.Height));
        Assert.Equal(red, loaded.GetPixel32(1, 1));
        Assert.True(loaded.IsReadable);
        Assert.Equal((3, 2), (fromInstall.Width, fromInstall.Height));
        Assert.False(fromInstall.IsReadable);
        Assert.False(File.Exists(Util.DataPath + "img/none.png"));
    }

    /// <summary>
    /// The second path leads from the data folder to an image that does exist, so null there means
    /// the path was refused, not that the file was absent. The third file exists but does not
    /// decode.
    /// </summary>
    [Theory]
    [InlineData("img/missing.png")]
    [InlineData("../install/img/b.png")]
    [InlineData("img/not-an-image.png")]
    public void Missing_outside_or_broken_images_load_as_none(string path)
    {
        _dir.Write("install/img/b.png", TestImages.Png(1, 1, new Color32(1, 2, 3, 255)));
        _dir.Write("data/img/not-an-image.png", "text");
        Assert.Null(Util.LoadTexture2D(path, readOnly: false));
    }

    [Fact]
    public void Render_textures_are_read_back_whole_or_by_rectangle()
    {
        // 2 by 2, top row first: top-left red, top-right green, bottom-left blue, bottom-right white.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        Graphics.For(_engine.Engine).Backend = new PixelBackend(2, 2, rgba);
        var rt = new RenderTexture(2, 2);

        // Rectangles count from the bottom-left corner while the backend's bytes start with the
        // top row, so x 1, y 1 picks the top-right pixel, green.
        var part = Util.RenderTextureToTexture2D(rt, new Rect(1, 1, 1, 1))!;
        Util.SaveRenderTexture(Util.DataPath + "shot.png", rt);

        Assert.Equal((1, 1, TextureFormat.ARGB32), (part.Width, part.Height, part.Format));
        Assert.Equal(new Color32(0, 255, 0, 255), part.GetPixel32(0, 0));
        var saved = Texture2D.FromImage(File.ReadAllBytes(Util.DataPath + "shot.png"), "shot")!;
        // Pixel (0, 0) is the bottom-left one, blue. Red here would mean the image was saved
        // upside down.
        Assert.Equal(new Color32(0, 0, 255, 255), saved.GetPixel32(0, 0));
        Assert.Null(Util.RenderTextureToTexture2D(null, new Rect(0, 0, 1, 1)));
    }

    /// <summary>
    /// Covers a static, a public and a private event, since clearing must reach all three kinds.
    /// Shared belongs to the type, so its handler would outlive this instance if it were not
    /// cleared.
    /// </summary>
    [LuaBound]
    private sealed class Bound
    {
        public static event Action? Shared;

        public event Action? Clicked;

        private event Action? Hidden;

        public int Count() => (Clicked?.GetInvocationList().Length ?? 0) + (Hidden?.GetInvocationList().Length ?? 0) +
                              (Shared?.GetInvocationList().Length ?? 0);

        public void Subscribe()
        {
            Clicked += () => { };
            Hidden += () => { };
            Shared += () => { };
        }
    }

    private sealed class Unbound
    {
        public event Action? Clicked;

        public bool Has => Clicked is not null;

        public void Subscribe() => Clicked += () => { };
    }

    [Fact]
    public void Clear_events_empties_one_named_event_or_all_of_a_bound_type()
    {
        var bound = new Bound();
        bound.Subscribe();

        Util.ClearEvents(bound, "Clicked");
        // Subscribe adds one handler to each of three events; clearing Clicked leaves 3 - 1 = 2.
        // The unknown name below changes nothing.
        Assert.Equal(2, bound.Count());
        Util.ClearEvents(bound, "NoSuchEvent");
        Assert.Equal(2, bound.Count());
        Util.ClearAllEvents(bound);
        Assert.Equal(0, bound.Count());
        Assert.Single(_engine.Logs.Texts(LogType.Warning));
    }

    [Fact]
    public void Clear_events_leaves_objects_of_other_types_alone()
    {
        var unbound = new Unbound();
        unbound.Subscribe();
        Util.ClearEvents(unbound, "Clicked");
        Util.ClearAllEvents(unbound);
        Assert.True(unbound.Has);
        // Without the LuaBound attribute both calls are turned down, with one warning each.
        Assert.Equal(2, _engine.Logs.Texts(LogType.Warning).Count());
    }
}

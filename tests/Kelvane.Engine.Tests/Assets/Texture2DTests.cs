/*
 * Covers decoding, editing, encoding and destroying textures, and cutting sprites from them. Two
 * row orders meet here: pixel access by coordinates or through GetPixels32 counts rows from the
 * bottom, while RawPixelData stores the top row first. Decode is used where the image is valid,
 * whereas FromImage turns bad bytes into null plus one logged error, which the tests read from the
 * engine's log.
 */
using Kelvane.Engine.Assets;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Engine.Tests.Assets;

public class Texture2DTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Png_round_trip_keeps_every_pixel_with_rows_counted_from_the_bottom()
    {
        var texture = Texture2D.Decode(TestImages.Gradient(5, 3), "g", "g.png");
        Assert.Equal((5, 3), (texture.Width, texture.Height));
        Assert.Equal(new Color32(4, 2, 7, 255), texture.GetPixel32(4, 2));
        // Index is y * width + x, so (4, 2) in a 5-wide image is entry 14.
        Assert.Equal(new Color32(4, 2, 7, 255), texture.GetPixels32()[2 * 5 + 4]);
        // In a 3-row image y = 2 is the top row, which is stored first. Pixel x = 4 therefore
        // starts at byte 4 * 4 = 16.
        Assert.Equal([4, 2, 7, 255], texture.RawPixelData[16..20].ToArray());

        var copy = Texture2D.Decode(texture.EncodeToPNG(), "copy", "copy.png");
        Assert.Equal(texture.GetPixels32(), copy.GetPixels32());
    }

    [Fact]
    public void Jpeg_decodes_to_its_size_and_roughly_its_colour()
    {
        var texture = Texture2D.Decode(TestImages.Jpeg(8, 8, new Color32(200, 40, 40, 255)), "j", "j.jpg");
        Assert.Equal((8, 8), (texture.Width, texture.Height));
        var c = texture.GetPixel32(3, 3);
        // JPEG is lossy, so the channels are compared within a margin of 10 instead of exactly.
        Assert.InRange(c.R, 190, 210);
        Assert.InRange(c.G, 30, 50);
    }

    [Fact]
    public void Set_pixels_and_apply_move_the_version_the_renderer_uploads_from()
    {
        var texture = new Texture2D(2, 2) { WrapMode = TextureWrapMode.Clamp };
        var version = texture.Version;
        texture.SetPixels(Enumerable.Repeat(Color.Clear, 4).ToArray());
        texture.SetPixel(1, 0, Color.Red);
        texture.Apply();
        // The version is compared for growth, not for an exact step, so how many edits share one
        // increment is left open.
        Assert.True(texture.Version > version);
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixels32()[1]);
        // The bottom row is stored last: (1, 0) is the fourth pixel of the 2x2 image, at bytes 12
        // to 15.
        Assert.Equal([255, 0, 0, 255], texture.RawPixelData[12..16].ToArray());
        // Pins the numeric value of Clamp, which matters wherever the mode is handled as an
        // integer.
        Assert.Equal(1, (int)texture.WrapMode);
    }

    [Fact]
    public void Load_image_resizes_and_a_failed_load_leaves_the_texture_as_it_was()
    {
        var texture = new Texture2D(2, 2);
        Assert.True(texture.LoadImage(TestImages.Png(6, 4, new Color32(1, 2, 3, 4)), markNonReadable: true));
        Assert.Equal((6, 4, false), (texture.Width, texture.Height, texture.IsReadable));
        // With markNonReadable the size stays known but reading pixels back throws.
        Assert.Throws<InvalidOperationException>(() => texture.GetPixels32());
        // A GIF header is neither PNG nor JPEG. The load reports false instead of throwing, and
        // the 6x4 size from the earlier load survives.
        Assert.False(texture.LoadImage("GIF89a"u8.ToArray()));
        Assert.Equal((6, 4), (texture.Width, texture.Height));
    }

    [Theory]
    [InlineData(new byte[0], "the image is empty")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "not a PNG or JPEG image")]
    public void Bad_bytes_give_none_with_the_name_logged(byte[] bytes, string reason)
    {
        Assert.Null(Texture2D.FromImage(bytes, "album/pick.png"));
        Assert.Equal($"[Texture2D] album/pick.png: {reason}", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void A_truncated_png_is_refused_not_crashed_on()
    {
        var png = TestImages.Gradient(16, 16);
        // The first half still carries the PNG signature, so the failure arises in decoding and
        // not in recognising the format.
        Assert.Null(Texture2D.FromImage(png[..(png.Length / 2)], "half.png"));
        Assert.StartsWith("[Texture2D] half.png: ", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void Destroying_a_texture_disposes_its_gpu_handle_and_frees_its_pixels()
    {
        var handle = new Handle();
        var texture = new Texture2D(4, 4) { GpuHandle = handle };
        // Marking the texture gone must release its resources at once, with no frame run in
        // between.
        texture.MarkGone();
        Assert.True(handle.Disposed);
        Assert.Null(texture.GpuHandle);
        Assert.Equal(0, texture.RawPixelData.Length);
        Assert.False(EngineObject.IsAlive(texture));
    }

    [Fact]
    public void Sprites_measure_from_the_bottom_left_in_pixels_and_refuse_rectangles_outside_the_texture()
    {
        var texture = new Texture2D(64, 32) { Name = "atlas" };
        var sprite = Sprite.Create(texture, new Rect(32, 16, 32, 16), new System.Numerics.Vector2(0.25f, 0.5f));
        // The pivot is given as a fraction of the sprite's rectangle: 0.25 * 32 and 0.5 * 16 both
        // give 8 pixels.
        Assert.Equal(("atlas", 100f, new System.Numerics.Vector2(8, 8)), (sprite.Name, sprite.PixelsPerUnit, sprite.PivotPixels));
        // Size is in units: 32 and 16 pixels divided by the default 100 pixels per unit.
        Assert.Equal(new System.Numerics.Vector2(0.32f, 0.16f), sprite.Size);
        // The right edge would be at 40 + 32 = 72, beyond the width of 64.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(40, 0, 32, 16), default));
        sprite.MarkGone();
        // A sprite does not own its texture, which other sprites may share.
        Assert.True(EngineObject.IsAlive(texture));
    }

    private sealed class Handle : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}

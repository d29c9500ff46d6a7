/*
 * Checks that TextureFrames reads the same atlas from a JSON and from a text description into
 * equal frames. Both constants describe one 256 x 128 page with an untrimmed frame, idle, and a
 * trimmed and rotated one, run, so one set of expected values serves both readers. Malformed input
 * must give null and a warning, which the tests look up in the test engine's log.
 */
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.TestSupport;
using Kelvane.Toolkit.Frames;

namespace Kelvane.Toolkit.Tests.Frames;

public sealed class AtlasReaderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the engine exists before the material is made. The
    /// readers are given no log; their warnings are found in this engine's.
    /// </summary>
    private readonly TestEngine _test = new();
    private readonly Material _material = new(Shader.SpritesDefault);

    public void Dispose() => _test.Dispose();

    private const string Json = """
        {"meta": {"image": "hero.png", "size": {"w": 256, "h": 128}},
         "frames": [
           {"filename": "idle", "frame": {"x": 2, "y": 4, "w": 100, "h": 50}, "rotated": false},
           {"filename": "run", "frame": {"x": 110, "y": 4, "w": 60, "h": 40}, "rotated": true,
            "spriteSourceSize": {"x": 5, "y": 7, "w": 60, "h": 40}, "sourceSize": {"w": 80, "h": 50}}]}
        """;

    /// <summary>
    /// The same atlas as in Json, with the trim measured differently. Here run's offset of 3 counts
    /// from the bottom; in Json the 7 counts from the top. They agree because the 50 pixel picture
    /// less the 40 pixel frame less 3 leaves 7.
    /// </summary>
    private const string Text = """

        hero.png
        size: 256,128
        format: RGBA8888
        filter: Linear,Linear
        repeat: none
        idle
          rotate: false
          xy: 2, 4
          size: 100, 50
          orig: 100, 50
          offset: 0, 0
          index: -1
        run
          rotate: true
          xy: 110, 4
          size: 60, 40
          orig: 80, 50
          offset: 5, 3
          index: -1
        """;

    public static TheoryData<string> Formats => ["json", "text"];

    /// <summary>
    /// A format other than json goes to the text reader.
    /// </summary>
    private TextureFrames? Read(string format) =>
        format == "json" ? TextureFrames.ReadJson(Json, _material) : TextureFrames.ReadTextAtlas(Text, _material);

    /// <summary>
    /// The size in both descriptions is the upright one, 60 x 40, so a reader must swap it for a
    /// rotated frame's rect. The trim ends up as a negative origin in frameSize, with the untrimmed
    /// size of 80 x 50. A name that is not in the atlas gives null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void Both_formats_give_the_same_frames_with_trim_and_rotation(string format)
    {
        var frames = Read(format)!;

        var idle = frames.GetTextureFrame("idle")!;
        Assert.Equal((new Rect(2, 4, 100, 50), new Rect(0, 0, 100, 50), false), (idle.rect, idle.frameSize, idle.isRotated));
        Assert.Equal(new System.Numerics.Vector2(256, 128), idle.atlasTextureSize);
        Assert.Same(_material, idle.material);

        // Turned in the atlas: 40 wide and 60 tall there; trimmed 5 from the left and 3 from the bottom (7 from the top).
        var run = frames.GetTextureFrame("run")!;
        Assert.Equal((new Rect(110, 4, 40, 60), new Rect(-5, -7, 80, 50), true), (run.rect, run.frameSize, run.isRotated));
        Assert.Null(frames.GetTextureFrame("jump"));
    }

    [Theory]
    [InlineData("json", "{\"meta\": {\"size\": {\"w\": 4, \"h\": 4}}, \"frames\": [{\"filename\": \"a\"}]}", "\"frame\" is missing in a")]
    [InlineData("json", "{not json", "JSON atlas not read")]
    [InlineData("text", "page.png\nsize: 64,64\nhero\n  xy: 1, x\n  size: 2, 2\n", "line 4 \"xy: 1, x\" is not two numbers")]
    [InlineData("text", "page.png\nformat: RGBA8888\nhero\n  xy: 1, 1\n", "has no size")]
    public void A_malformed_description_gives_none_and_says_where(string format, string text, string warning)
    {
        var frames = format == "json" ? TextureFrames.ReadJson(text, _material) : TextureFrames.ReadTextAtlas(text, _material);

        Assert.Null(frames);
        // The logged texts serve as the failure message, so a changed wording can be seen directly
        // in the test output.
        Assert.True(_test.Logs.Contains(warning), string.Join("\n", _test.Logs.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void Pages_of_a_text_atlas_take_their_own_materials()
    {
        var second = new Material(Shader.SpritesDefault);
        // Text ends without a line break, so the first one closes its last line and the second
        // leaves the blank line that separates pages.
        var text = Text + "\n\nother.png\nsize: 32,32\nstar\n  xy: 0, 0\n  size: 8, 8\n";
        // Materials are looked up by the page's image name. The star frame must take both its
        // material and its 32 x 32 size from its own page, while run keeps those of the first.
        var frames = TextureFrames.ReadTextAtlas(text, new Dictionary<string, Material> { ["hero.png"] = _material, ["other.png"] = second })!;

        Assert.Same(second, frames.GetTextureFrame("star")!.material);
        Assert.Equal(new System.Numerics.Vector2(32, 32), frames.GetTextureFrame("star")!.atlasTextureSize);
        Assert.Same(_material, frames.GetTextureFrame("run")!.material);
    }
}

/*
 * Checks that quads added by an IDrawContributor are sorted among the renderers in a camera pass
 * and drawn again in a final overlay pass. The red channel identifies the source of a quad: 1 for
 * the sprite, 2 for the contributor under a camera, 3 for it in the overlay. One frame runs with
 * the contributor registered and one after its registration is disposed, when the overlay pass
 * must be gone.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;

namespace Kelvane.Engine.Tests.Drawing;

public sealed class ContributorTests : IDisposable
{
    private readonly DrawingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Contributors_sort_with_renderers_in_camera_passes_and_draw_the_overlay_last_in_screen_pixels()
    {
        var renderer = _scene.AddSprite("sprite", DrawingScene.NewSprite(DrawingScene.NewTexture("t")), "Effects", 5);
        renderer.Color = new Color32(1, 0, 0, 255).ToColor();
        var contributor = new Contributor();
        using var registration = _scene.Graphics.AddContributor(contributor);

        _scene.Test.RunFrame();

        var passes = _scene.Recorder.LastFrame;
        Assert.Equal(["Main Camera", "overlay"], passes.Select(p => p.Pass.Name));
        // In the camera pass the contributor's "Default" quad comes before the "Effects" sprite.
        Assert.Equal([2, 1], passes[0].Vertices.Where((_, i) => i % 4 == 0).Select(v => (int)v.Color.R));
        var overlay = passes[1];
        // Vertex 2 is the quad's far corner at (width, height) in pixels; the overlay's projection
        // must take it to (1, 1), the top right of the view.
        var corner = Vector4.Transform(new Vector4(overlay.Vertices[2].Position, 1), Matrix4x4.Transpose(overlay.Pass.ViewProjection));
        Assert.Equal(new Vector2(1, 1), new Vector2(corner.X, corner.Y));
        // Clearing here would wipe out what the camera pass has drawn.
        Assert.False(overlay.Pass.Clear);

        // The using declaration disposes the registration again at the end of the test, so a
        // second Dispose must be tolerated.
        registration.Dispose();
        _scene.Test.RunFrame();
        Assert.Equal(["Main Camera"], _scene.Recorder.LastFrame.Select(p => p.Pass.Name));
    }

    private sealed class Contributor : IDrawContributor
    {
        public void Contribute(DrawList list)
        {
            // A list without a camera is the overlay's.
            var color = new Color32((byte)(list.Camera is null ? 3 : 2), 0, 0, 255);
            float w = list.PixelWidth, h = list.PixelHeight;
            // Overlay: the whole screen in pixels; camera pass: a unit square at the origin.
            var size = list.Camera is null ? new Vector2(w, h) : Vector2.One;
            list.AddQuad(new DrawKey(SortingLayer.NameToID("Default"), 0, 0, 0), null, ShaderKind.Sprite,
                new QuadVertex(Vector3.Zero, Vector2.Zero, color), new QuadVertex(new Vector3(0, size.Y, 0), Vector2.UnitY, color),
                new QuadVertex(new Vector3(size, 0), Vector2.One, color), new QuadVertex(new Vector3(size.X, 0, 0), Vector2.UnitX, color));
        }
    }
}

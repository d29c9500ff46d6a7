/*
 * Checks how a camera converts between screen pixels and world points, and which projection its
 * drawn passes carry. Each test gets a fresh DrawingScene, whose camera sits at z -10 above a 720
 * x 1280 screen, changes camera or screen settings, then reads back conversions or recorded
 * passes. Comparisons go through VectorTolerance because the conversions are floating-point.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;

namespace Kelvane.Engine.Tests.Drawing;

public sealed class CameraTests : IDisposable
{
    private readonly DrawingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// With a half height of 5 and an aspect of 720 / 1280, the half width is 5 * 0.5625 = 2.8125.
    /// The z of 10 is the distance from the camera, so from z -10 the point lands on world z 0.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 0, 0)]
    [InlineData(0, 0, -2.8125f, -5)]
    [InlineData(720, 1280, 2.8125f, 5)]
    public void Screen_points_map_to_the_orthographic_view(float sx, float sy, float wx, float wy)
    {
        var world = _scene.Camera.ScreenToWorldPoint(new Vector3(sx, sy, 10));

        Assert.Equal(new Vector3(wx, wy, 0), world, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(sx, sy, 10), _scene.Camera.WorldToScreenPoint(world), new VectorTolerance(1e-2f));
    }

    [Fact]
    public void A_set_projection_is_used_by_conversions_until_it_is_reset()
    {
        var camera = _scene.Camera;
        camera.Transform.Position = new Vector3(1, 2, -10);
        const float share = 0.9f;
        // The picture squeezed into the upper 90 % of the screen: vertical scale times 0.9, offset + 0.1.
        var squeezed = camera.ProjectionMatrix;
        squeezed.M22 *= share;
        squeezed.M24 += 1 - share;
        camera.ProjectionMatrix = squeezed;

        // The view's bottom edge has normalized y -1, which becomes -1 * 0.9 + 0.1 = -0.8, or
        // pixel (-0.8 + 1) / 2 * 1280 = 128. With the camera at y 2, that edge is world y -3.
        var bottomOfPicture = camera.ScreenToWorldPoint(new Vector3(360, 128, 10));
        Assert.Equal(new Vector3(1, 2 - 5, 0), bottomOfPicture, new VectorTolerance(1e-3f));
        Assert.Equal(128f, camera.WorldToScreenPoint(new Vector3(1, -3, 0)).Y, 2);

        camera.ResetProjectionMatrix();
        // After the reset, pixel 128 is still normalized y -0.8, but now means -0.8 * 5 = -4 from
        // the camera.
        Assert.Equal(new Vector3(1, 2 - 4, 0), camera.ScreenToWorldPoint(new Vector3(360, 128, 10)), new VectorTolerance(1e-3f));
    }

    [Fact]
    public void The_drawn_pass_uses_the_projection_in_force()
    {
        var matrix = _scene.Camera.ProjectionMatrix;
        matrix.M22 *= 0.5f;
        _scene.Camera.ProjectionMatrix = matrix;

        var pass = _scene.DrawFrame();

        // World y 5 is the top edge and would normally give 1; the halved vertical scale must
        // bring it to 0.5 in the recorded pass too.
        var top = ColumnApply(pass.Pass.ViewProjection, new Vector4(0, 5, 0, 1));
        Assert.Equal(0.5f, top.Y / top.W, 4);
    }

    [Fact]
    public void Orthographic_size_and_screen_size_set_the_default_projection()
    {
        _scene.Camera.OrthographicSize = 4;
        _scene.Test.Engine.Platform.ScreenWidth = 1280;
        _scene.Test.Engine.Platform.ScreenHeight = 720;

        Assert.Equal(new Vector3(-4 * 16 / 9f, 4, 0), _scene.Camera.ScreenToWorldPoint(new Vector3(0, 720, 10)),
            new VectorTolerance(1e-4f));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main()
    {
        Assert.Same(_scene.Camera, Camera.Main);
        _scene.Camera.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Rendering_a_camera_on_demand_draws_into_its_target_at_the_target_size()
    {
        var target = new RenderTexture(200, 100);
        _scene.Camera.TargetTexture = target;

        _scene.Camera.Render();

        var pass = Assert.Single(_scene.Recorder.OffFramePasses).Pass;
        Assert.Same(target, pass.Target);
        Assert.Equal((200, 100, 2f), (pass.Width, pass.Height, _scene.Camera.Aspect));
    }

    /// <summary>
    /// The projection keeps its offsets in the fourth column, as M24 above shows, while
    /// Vector4.Transform treats the vector as a row. Transposing first makes the two agree.
    /// </summary>
    private static Vector4 ColumnApply(Matrix4x4 m, Vector4 p) => Vector4.Transform(p, Matrix4x4.Transpose(m));

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal and equal values must share a hash code, so a
        /// constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

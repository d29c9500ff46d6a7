/*
 * Checks the clip coordinates written into sprite vertices, the drawing of mesh quads, and the
 * copying of property blocks. The clip tests set a rectangle on a material or on a renderer's
 * block, draw a frame and read each vertex's Clip, which runs from 0 to 1 across the rectangle and
 * leaves that range outside it. The mesh tests cover both an accepted quad and a refused index
 * list. All of them work on a DrawingScene that lives for one test.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Drawing;

public sealed class ClipAndMeshTests : IDisposable
{
    private readonly DrawingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_material_clips_in_world_space_only_while_its_mask_type_is_set()
    {
        var renderer = _scene.AddSprite("s", DrawingScene.NewSprite(DrawingScene.NewTexture("t")), position: new Vector3(1, 0, 0));
        var material = new Material(Shader.SpritesClip);
        material.SetVector(ClipShader.MaskClip, new Vector4(1, -0.16f, 1.16f, 0.16f));
        renderer.SharedMaterial = material;

        // The rectangle is already set here, but without a mask type every vertex must keep the
        // Unclipped value.
        Assert.All(_scene.DrawFrame().Vertices, v => Assert.Equal(QuadVertex.Unclipped, v.Clip));

        material.SetFloat(ClipShader.MaskType, 2);
        // Clip is (position - min) / (max - min) per axis. For BL that is (0.84 - 1) / 0.16 = -1
        // and (-0.16 + 0.16) / 0.32 = 0; TR lies on the maximum corner and gives (1, 1).
        var clip = _scene.DrawFrame().Vertices.Select(v => v.Clip).ToArray();
        // Corners BL, TL, TR, BR at x 0.84 and 1.16: the left half lies outside the rectangle.
        Assert.Equal(new Vector2(-1, 0), clip[0], new Tolerance());
        Assert.Equal(new Vector2(1, 1), clip[2], new Tolerance());
    }

    [Fact]
    public void A_block_rectangle_turned_by_its_rotation_clips_a_rotated_renderer_to_the_mask()
    {
        // The renderer is turned 30 degrees against an unrotated mask that covers exactly its right half.
        var renderer = _scene.AddSprite("s", DrawingScene.NewSprite(DrawingScene.NewTexture("t")));
        renderer.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        renderer.SharedMaterial = new Material(Shader.SpritesClip);
        // The block's rectangle is given in the renderer's own space, so the world corners (0, -1)
        // and (1, 1) are converted first. The rotation of -30 then cancels the renderer's turn,
        // which keeps the mask upright in the world.
        var a = renderer.Transform.InverseTransformPoint(new Vector3(0, -1, 0));
        var b = renderer.Transform.InverseTransformPoint(new Vector3(1, 1, 0));
        var block = new MaterialPropertyBlock();
        block.SetVector(ClipShader.MaskClip, new Vector4(a.X, a.Y, b.X, b.Y));
        block.SetFloat(ClipShader.Rotation, -30);
        renderer.SetPropertyBlock(block);

        var pass = _scene.DrawFrame();

        // Each corner's clip x tells which side of the mask's left edge (world x = 0) it lies on.
        foreach (var vertex in pass.Vertices)
            Assert.Equal(vertex.Position.X >= 0, vertex.Clip.X >= 0);
        // The mask is 1 wide from x 0 and 2 high from y -1, so clip x equals world x and clip y is
        // (y + 1) / 2.
        var world = pass.Vertices[2].Position;
        Assert.Equal(world.X, pass.Vertices[2].Clip.X, 3);
        Assert.Equal((world.Y + 1) / 2, pass.Vertices[2].Clip.Y, 3);
    }

    [Fact]
    public void A_mesh_quad_draws_its_vertices_with_explicit_uvs_and_colours()
    {
        var holder = new SceneObject("quad");
        holder.Transform.Position = new Vector3(2, 0, 0);
        var mesh = new Mesh();
        mesh.MarkDynamic();
        mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
        // The coordinates are turned against the vertex order, so a quad that made up its own uvs
        // would fail the comparison below.
        mesh.Uv = [new(1, 0), new(0, 0), new(0, 1), new(1, 1)];
        mesh.Colors = [Color.White, Color.Red, Color.Green, Color.Blue];
        // Two triangles sharing the edge 0-2 must come out as one quad of four vertices, not six.
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateBounds();
        holder.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = holder.AddComponent<MeshRenderer>();
        var texture = DrawingScene.NewTexture("atlas");
        renderer.SharedMaterial = new Material(Shader.SpritesDefault) { MainTexture = texture };
        renderer.SortingLayerName = "Effects";

        var pass = _scene.DrawFrame();

        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), mesh.Bounds);
        Assert.Equal(1, pass.QuadCount);
        Assert.Same(texture, pass.Batches[0].Texture);
        // The positions are the mesh's vertices moved by the holder's x of 2, in unchanged order.
        Assert.Equal([new(2, 0, 0), new(2, 1, 0), new(3, 1, 0), new(3, 0, 0)], pass.Vertices.Select(v => v.Position));
        Assert.Equal(mesh.Uv, pass.Vertices.Select(v => v.Uv));
        Assert.Equal(new Color32(255, 0, 0, 255), pass.Vertices[1].Color);
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_refused()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX] };
        mesh.Triangles = [0, 1, 2];
        // Index 3 is out of range for three vertices. The assignment logs an error instead of
        // throwing, and the previous triangles stay in place.
        mesh.Triangles = [0, 1, 3];

        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.Contains("Mesh '': the triangles must be index triples below the vertex count 3.",
            _scene.Test.Logs.Texts(Logging.LogType.Error));
    }

    [Fact]
    public void A_renderer_keeps_its_own_copy_of_a_property_block()
    {
        var renderer = _scene.AddSprite("s", DrawingScene.NewSprite(DrawingScene.NewTexture("t")));
        var block = new MaterialPropertyBlock();
        block.SetFloat(ClipShader.Rotation, 5);
        renderer.SetPropertyBlock(block);
        // The block is changed after it was handed over; the renderer must still report 5.
        block.SetFloat(ClipShader.Rotation, 7);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(5, read.GetFloat(ClipShader.Rotation));
    }

    private sealed class Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector2 v) => 0;
    }
}

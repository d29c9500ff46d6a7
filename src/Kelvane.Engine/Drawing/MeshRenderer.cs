/*
 * Turns the sibling MeshFilter's mesh into quads for a DrawList. Submit resolves texture, shader
 * and tint once for the whole mesh, then walks the index triples and hands four corner indices at
 * a time to AddQuad, which transforms them to world space and builds the vertices.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with the texture "_MainTex" (from the property block,
/// else the material; white without either), vertex colours times the material's "_Color". Two triangles
/// (a, b, c) (c, d, a) draw as one quad; other triangles draw one by one.
/// </summary>
[LuaBound]
public sealed class MeshRenderer : Renderer
{
    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    internal override void Submit(DrawList list)
    {
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (!IsAlive(mesh) || mesh.VertexCount == 0) return;
        // Without a live material the mesh still draws, with the default shader and a white tint.
        var material = LiveMaterial;
        var shader = material?.Shader ?? Shader.SpritesDefault;
        // A block entry that is null or no longer alive falls through to the material's texture.
        var texture = Block.TryGetTexture(Material.MainTexProperty, out var fromBlock) && IsAlive(fromBlock)
            ? fromBlock
            : material?.MainTexture;
        var tint = material?.Color ?? Color.White;
        var toWorld = Transform.LocalToWorldMatrix;
        // One key serves the whole mesh, with the object's world Z as depth, so vertex depths do
        // not affect sorting.
        var key = KeyAt(toWorld.Translation.Z);
        var triangles = mesh.TriangleSpan;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            // Indices 0,1,2,2,3,0 match here and become the quad 0,1,2,3; the extra step of 3 then
            // skips the second triangle.
            if (t + 5 < triangles.Length && triangles[t + 3] == triangles[t + 2] && triangles[t + 5] == triangles[t])
            {
                AddQuad(list, key, texture, shader, material, mesh, toWorld, tint,
                    triangles[t], triangles[t + 1], triangles[t + 2], triangles[t + 4]);
                t += 3;
                continue;
            }
            // Repeating the third corner gives the quad's second half zero area, so just the one
            // triangle shows.
            AddQuad(list, key, texture, shader, material, mesh, toWorld, tint,
                triangles[t], triangles[t + 1], triangles[t + 2], triangles[t + 2]);
        }
    }

    private void AddQuad(DrawList list, DrawKey key, Assets.Texture2D? texture, Shader shader, Material? material,
        Mesh mesh, Matrix4x4 toWorld, Color tint, int a, int b, int c, int d)
    {
        var vertices = mesh.VertexSpan;
        Span<int> index = [a, b, c, d];
        Span<Vector3> local = [vertices[a], vertices[b], vertices[c], vertices[d]];
        Span<Vector3> world = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++) world[i] = Vector3.Transform(local[i], toWorld);
        Span<Vector2> clip = stackalloc Vector2[4];
        ClipMapper.Map(shader, material?.Properties, Block, local, world, clip);
        Span<QuadVertex> quad = stackalloc QuadVertex[4];
        for (var i = 0; i < 4; i++)
        {
            // UV and colour arrays may be shorter than the vertex array; corners beyond their end
            // get (0, 0) and white.
            var uv = index[i] < mesh.UvSpan.Length ? mesh.UvSpan[index[i]] : Vector2.Zero;
            var color = index[i] < mesh.ColorSpan.Length ? mesh.ColorSpan[index[i]] : Color.White;
            quad[i] = new QuadVertex(world[i], uv, (color * tint).ToColor32(), clip[i]);
        }
        list.AddQuad(key, texture, shader.Kind, quad[0], quad[1], quad[2], quad[3]);
    }
}

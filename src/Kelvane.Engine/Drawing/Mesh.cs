using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Vertices with texture coordinates and colours, and triangles as index triples. Arrays are copied in and out.
/// Triangles that name a vertex the mesh does not have are refused with an error, and the old ones stay.
/// </summary>
[LuaBound]
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh() : base("")
    {
    }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => _vertices = (Vector3[])value.Clone();
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = (Vector2[])value.Clone();
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = (Color[])value.Clone();
    }

    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            if (value.Length % 3 != 0 || value.Any(i => (uint)i >= (uint)_vertices.Length))
            {
                GameEngine.CurrentOrNull?.Log.Error(
                    $"Mesh '{Name}': the triangles must be index triples below the vertex count {_vertices.Length}.");
                return;
            }
            _triangles = (int[])value.Clone();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>The box around the vertices, as of the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>True after <see cref="MarkDynamic"/>: the mesh is rewritten often (a hint for the backend).</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.MinMax(min, max);
    }

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
        _triangles = [];
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<Vector2> UvSpan => _uv;

    internal ReadOnlySpan<Color> ColorSpan => _colors;

    internal ReadOnlySpan<int> TriangleSpan => _triangles;
}

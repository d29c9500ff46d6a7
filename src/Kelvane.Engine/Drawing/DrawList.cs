using System.Numerics;
using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// The quads of one pass, collected in any order and drawn in <see cref="DrawKey"/> order. Renderers, canvases and
/// anything else that draws submit here; consecutive quads with the same texture, shader and sorting layer become
/// one batch.
/// </summary>
public sealed class DrawList
{
    // Made on the first quad: an engine that draws no frames (a headless tool's) never needs them.
    private QuadVertex[] _vertices = [];
    private Entry[] _entries = [];
    private SortItem[] _order = [];
    private QuadVertex[] _sorted = [];
    private readonly List<DrawBatch> _batches = [];
    private int _count;

    /// <summary>The camera of this pass; null for the screen overlay pass.</summary>
    public Camera? Camera { get; private set; }

    public int PixelWidth { get; private set; }

    public int PixelHeight { get; private set; }

    public int Count => _count;

    /// <summary>Adds a quad with corners in the pass's space (world units, or screen pixels for the overlay).</summary>
    /// <param name="texture">The texture; null draws untextured (white).</param>
    public void AddQuad(in DrawKey key, Texture2D? texture, ShaderKind shader,
        in QuadVertex v0, in QuadVertex v1, in QuadVertex v2, in QuadVertex v3)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, Math.Max(64, _count * 2));
            Array.Resize(ref _order, Math.Max(64, _count * 2));
        }
        var first = _count * 4;
        if (first + 4 > _vertices.Length) Array.Resize(ref _vertices, Math.Max(256, _vertices.Length * 2));
        _vertices[first] = v0;
        _vertices[first + 1] = v1;
        _vertices[first + 2] = v2;
        _vertices[first + 3] = v3;
        _entries[_count] = new Entry(key, Objects.EngineObject.IsAlive(texture) ? texture : null, shader);
        _count++;
    }

    /// <summary>Whether any quad from index <paramref name="firstQuad"/> on overlaps the view of <paramref name="viewProjection"/>.</summary>
    internal bool AnyInView(int firstQuad, in Matrix4x4 viewProjection)
    {
        for (var quad = firstQuad; quad < _count; quad++)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var corner = quad * 4; corner < quad * 4 + 4; corner++)
            {
                var clip = ColumnMatrix.Apply(viewProjection, new Vector4(_vertices[corner].Position, 1));
                var w = clip.W == 0 ? 1 : clip.W;
                minX = MathF.Min(minX, clip.X / w);
                maxX = MathF.Max(maxX, clip.X / w);
                minY = MathF.Min(minY, clip.Y / w);
                maxY = MathF.Max(maxY, clip.Y / w);
            }
            if (maxX >= -1 && minX <= 1 && maxY >= -1 && minY <= 1) return true;
        }
        return false;
    }

    internal void Reset(Camera? camera, int pixelWidth, int pixelHeight)
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _batches.Clear();
        Camera = camera;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
    }

    /// <summary>Sorts the quads and groups them into batches; <paramref name="white"/> stands in for no texture.</summary>
    internal void Build(Texture2D white, out ReadOnlySpan<QuadVertex> vertices, out ReadOnlySpan<DrawBatch> batches)
    {
        for (var i = 0; i < _count; i++) _order[i] = new SortItem(_entries[i].Key, i);
        // Sorted by a comparison rather than by the items' IComparable: the library makes that sorter by
        // reflection, so it is compiled at the first frame instead of being in the ahead-of-time image.
        _order.AsSpan(0, _count).Sort(static (a, b) => a.CompareTo(b));
        if (_sorted.Length < _vertices.Length) _sorted = new QuadVertex[_vertices.Length];
        for (var i = 0; i < _count; i++)
        {
            var index = _order[i].Index;
            Array.Copy(_vertices, index * 4, _sorted, i * 4, 4);
            ref readonly var entry = ref _entries[index];
            var texture = entry.Texture ?? white;
            if (_batches.Count > 0)
            {
                var last = _batches[^1];
                if (last.Texture == texture && last.Shader == entry.Shader && last.LayerValue == entry.Key.LayerValue)
                {
                    _batches[^1] = last with { QuadCount = last.QuadCount + 1 };
                    continue;
                }
            }
            _batches.Add(new DrawBatch(texture, entry.Shader, entry.Key.LayerValue, i, 1));
        }
        vertices = _sorted.AsSpan(0, _count * 4);
        batches = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_batches);
    }

    /// <summary>Equal keys keep their submission order (a mesh submits several quads under one key).</summary>
    private readonly record struct SortItem(DrawKey Key, int Index) : IComparable<SortItem>
    {
        public int CompareTo(SortItem other)
        {
            var c = Key.CompareTo(other.Key);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    private readonly record struct Entry(DrawKey Key, Texture2D? Texture, ShaderKind Shader);
}

using System.Numerics;

namespace Kelvane.Engine.UI;

/// <summary>
/// The quads a graphic produces, in its own local space (around its pivot, canvas units), with texture
/// coordinates and colour. A triangle is a quad whose last two corners coincide.
/// </summary>
public sealed class UIQuads
{
    private readonly List<UIQuad> _quads = [];

    public int Count => _quads.Count;

    public IReadOnlyList<UIQuad> Quads => _quads;

    public void Clear() => _quads.Clear();

    /// <summary>An axis-aligned rectangle with a rectangle of texture coordinates.</summary>
    public void AddRect(Rect position, Rect uv, Color color) =>
        _quads.Add(new UIQuad(
            new Vector2(position.XMin, position.YMin), new Vector2(position.XMin, position.YMax),
            new Vector2(position.XMax, position.YMax), new Vector2(position.XMax, position.YMin),
            new Vector2(uv.XMin, uv.YMin), new Vector2(uv.XMin, uv.YMax),
            new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.YMin), color));

    public void Add(in UIQuad quad) => _quads.Add(quad);
}

using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// Simple shapes drawn into textures at first use, for the level's own overlays (the tutorial's dimming and hand,
/// the goal panel's icons) when no art names them: white so a renderer's colour tints them. One set per engine.
/// </summary>
public static class ShapeSprites
{
    private const int Side = 64;

    /// <summary>A plain white square, one world unit wide.</summary>
    public static Sprite Square(GameEngine engine) => Of(engine).Get("square", static (x, y) => 1f, Side);

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Disc(GameEngine engine) => Of(engine).Get("disc", static (x, y) => Edge(Side / 2f - 2 - Distance(x, y, Side / 2f, Side / 2f)), Side);

    /// <summary>A white square with rounded corners.</summary>
    public static Sprite RoundedSquare(GameEngine engine) => Of(engine).Get("rounded", static (x, y) =>
    {
        const float radius = 14, inset = 4;
        var dx = MathF.Max(0, MathF.Abs(x - Side / 2f) - (Side / 2f - inset - radius));
        var dy = MathF.Max(0, MathF.Abs(y - Side / 2f) - (Side / 2f - inset - radius));
        return Edge(radius - MathF.Sqrt(dx * dx + dy * dy));
    }, Side);

    /// <summary>
    /// A pointing hand: a round fingertip at the sprite's pivot (its top left) and the palm below and to the right,
    /// so the tip marks the point it is placed at.
    /// </summary>
    public static Sprite Hand(GameEngine engine) => Of(engine).Get("hand", static (x, y) =>
    {
        var tip = Edge(9 - Distance(x, y, 14, 50));
        var finger = Edge(7 - DistanceToSegment(x, y, new Vector2(14, 50), new Vector2(26, 26)));
        var palm = Edge(17 - Distance(x, y, 36, 20));
        return MathF.Max(tip, MathF.Max(finger, palm));
    }, Side, new Vector2(14f / Side, 50f / Side));

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float DistanceToSegment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        var t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * (b - a));
    }

    /// <summary>Coverage from a signed distance (positive inside), a pixel wide.</summary>
    private static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0, 1);

    private static Cache Of(GameEngine engine) => engine.Services.Get(static _ => new Cache());

    private sealed class Cache
    {
        private readonly Dictionary<string, Sprite> _sprites = [];

        public Sprite Get(string name, Func<float, float, float> alpha, int side, Vector2? pivot = null)
        {
            if (_sprites.TryGetValue(name, out var sprite) && Kelvane.Engine.Objects.EngineObject.IsAlive(sprite)) return sprite;
            var pixels = new Color32[side * side];
            for (var y = 0; y < side; y++)
                for (var x = 0; x < side; x++)
                    pixels[x + side * y] = new Color32(255, 255, 255, (byte)(255 * alpha(x + 0.5f, y + 0.5f)));
            var texture = new Texture2D(side, side) { Name = "shape_" + name, WrapMode = TextureWrapMode.Clamp };
            texture.SetPixels32(pixels);
            texture.Apply();
            sprite = Sprite.Create(texture, new Rect(0, 0, side, side), pivot ?? new Vector2(0.5f, 0.5f), side);
            _sprites[name] = sprite;
            return sprite;
        }
    }
}

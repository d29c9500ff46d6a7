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
    public static Sprite Square(GameEngine engine) => Of(engine).Get("square", static (x, y) => (1f, 1f), Side);

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Disc(GameEngine engine) => Of(engine).Get("disc", static (x, y) => (Edge(Side / 2f - 2 - Distance(x, y, Side / 2f, Side / 2f)), 1f), Side);

    /// <summary>A white square with rounded corners.</summary>
    public static Sprite RoundedSquare(GameEngine engine) => Of(engine).Get("rounded", static (x, y) =>
    {
        const float radius = 14, inset = 4;
        var dx = MathF.Max(0, MathF.Abs(x - Side / 2f) - (Side / 2f - inset - radius));
        var dy = MathF.Max(0, MathF.Abs(y - Side / 2f) - (Side / 2f - inset - radius));
        return (Edge(radius - MathF.Sqrt(dx * dx + dy * dy)), 1f);
    }, Side);

    /// <summary>
    /// A pointing hand, its fingertip at the sprite's pivot (near the top left) and the fist below and to the
    /// right, with a darker outline so it reads on any background.
    /// </summary>
    public static Sprite Hand(GameEngine engine) => Of(engine).Get("hand", static (x, y) =>
    {
        var inside = HandDistance(x, y);
        return (Edge(inside + 2.5f), inside > 0 ? 1f : 0.45f);
    }, Side, new Vector2(17f / Side, 55f / Side));

    /// <summary>Signed distance to the hand's outline (positive inside): finger, fist, folded fingers and thumb.</summary>
    private static float HandDistance(float x, float y)
    {
        var finger = 6.5f - DistanceToSegment(x, y, new Vector2(17, 54), new Vector2(23, 30));
        var dx = MathF.Max(0, MathF.Abs(x - 37) - 10);
        var dy = MathF.Max(0, MathF.Abs(y - 19) - 8);
        var fist = 8 - MathF.Sqrt(dx * dx + dy * dy);
        var knuckles = MathF.Max(6 - Distance(x, y, 32, 32), MathF.Max(6 - Distance(x, y, 42, 31), 5.5f - Distance(x, y, 51, 27)));
        var thumb = 5 - DistanceToSegment(x, y, new Vector2(24, 16), new Vector2(15, 26));
        return MathF.Max(MathF.Max(finger, fist), MathF.Max(knuckles, thumb));
    }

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

        /// <summary>The named sprite, drawn from <paramref name="pixel"/> (coverage and brightness at a pixel centre, y up) at first use.</summary>
        public Sprite Get(string name, Func<float, float, (float Alpha, float Shade)> pixel, int side, Vector2? pivot = null)
        {
            if (_sprites.TryGetValue(name, out var sprite) && Kelvane.Engine.Objects.EngineObject.IsAlive(sprite)) return sprite;
            var pixels = new Color32[side * side];
            for (var y = 0; y < side; y++)
                for (var x = 0; x < side; x++)
                {
                    var (alpha, shade) = pixel(x + 0.5f, y + 0.5f);
                    var grey = (byte)(255 * shade);
                    pixels[x + side * y] = new Color32(grey, grey, grey, (byte)(255 * alpha));
                }
            var texture = new Texture2D(side, side) { Name = "shape_" + name, WrapMode = TextureWrapMode.Clamp };
            texture.SetPixels32(pixels);
            texture.Apply();
            sprite = Sprite.Create(texture, new Rect(0, 0, side, side), pivot ?? new Vector2(0.5f, 0.5f), side);
            _sprites[name] = sprite;
            return sprite;
        }
    }
}

using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.Bench;

/// <summary>
/// The sprite benchmarks' scene: N spinning sprites cut from one 512 x 512 atlas of 64 px cells, 32 to 64 screen
/// pixels each, spread over a 720 x 1280 screen (128 pixels per world unit). <see cref="Layout"/> gives the raw
/// loop the very same quads.
/// </summary>
internal static class SpritesScene
{
    public const int Count = 2000;
    public const int Width = 720;
    public const int Height = 1280;
    public const int Cell = 64;
    public const float PixelsPerUnit = 128f;

    /// <summary>Per sprite: atlas cell, screen centre in pixels from the top left, scale, spin in degrees per second.</summary>
    public static readonly (int CellX, int CellY, Vector2 Center, float Scale, float Spin)[] Layout = MakeLayout();

    private static (int, int, Vector2, float, float)[] MakeLayout()
    {
        var random = new Random(17);
        return Enumerable.Range(0, Count).Select(i => (i % 8, i / 8 % 8,
            new Vector2(random.Next(Width), random.Next(Height)), 0.5f + (float)random.NextDouble() * 0.5f,
            (float)(30 + random.Next(120)))).ToArray();
    }

    public static byte[] AtlasPixels()
    {
        var pixels = new byte[512 * 512 * 4];
        for (var y = 0; y < 512; y++)
        for (var x = 0; x < 512; x++)
        {
            var i = (y * 512 + x) * 4;
            var cell = y / Cell * 8 + x / Cell;
            pixels[i] = (byte)(cell * 4);
            pixels[i + 1] = (byte)(255 - cell * 3);
            pixels[i + 2] = (byte)(x % Cell * 4);
            pixels[i + 3] = 255;
        }
        return pixels;
    }

    /// <summary>Builds the scene in the calling thread's engine; the returned driver spins every sprite each frame.</summary>
    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();

        var atlas = new Texture2D(512, 512) { Name = "bench atlas" };
        var raw = AtlasPixels();
        var colors = new Color32[512 * 512];
        for (var y = 0; y < 512; y++)
        for (var x = 0; x < 512; x++)
        {
            // Raw pixels are top row first; texture pixels start at the bottom.
            var i = ((511 - y) * 512 + x) * 4;
            colors[y * 512 + x] = new Color32(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]);
        }
        atlas.SetPixels32(colors);
        atlas.Apply();

        var driver = new SceneObject("Spinner").AddComponent<Spinner>();
        for (var i = 0; i < Count; i++)
        {
            var (cellX, cellY, center, scale, spin) = Layout[i];
            // Cell rows counted from the top in the raw loop; sprite rectangles count from the bottom.
            var sprite = Sprite.Create(atlas, new Rect(cellX * Cell, 512 - (cellY + 1) * Cell, Cell, Cell),
                new Vector2(0.5f, 0.5f), PixelsPerUnit);
            var renderer = new SceneObject($"Sprite {i}").AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Transform.Position = new Vector3((center.X - Width / 2f) / PixelsPerUnit, (Height / 2f - center.Y) / PixelsPerUnit, 0);
            renderer.Transform.LocalScale = new Vector3(scale, scale, 1);
            driver.Add(renderer.Transform, spin);
        }
    }

    /// <summary>Turns every sprite by its spin times the frame time, as the raw loop does.</summary>
    internal sealed class Spinner : Behaviour
    {
        private readonly List<(Transform Transform, float Spin)> _items = [];

        public void Add(Transform transform, float spin) => _items.Add((transform, spin));

        protected override void Update()
        {
            var time = Engine.Time.Time;
            foreach (var (transform, spin) in _items)
                transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -spin * time * MathF.PI / 180f);
        }
    }
}

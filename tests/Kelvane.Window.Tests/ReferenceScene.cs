using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.Window.Tests;

/// <summary>
/// The window test's scene, 128 screen pixels per world unit: overlapping atlas sprites in orders and layers, a
/// rotated sprite clipped to an unrotated mask through its property block, and a turned mesh quad whose texture
/// coordinates draw an atlas frame stored rotated.
/// </summary>
internal static class ReferenceScene
{
    public static readonly Color32 Background = new(20, 24, 40, 255);
    public static readonly Color32 Red = new(220, 40, 40, 255);
    public static readonly Color32 Green = new(40, 200, 60, 255);
    public static readonly Color32 Blue = new(40, 80, 230, 255);
    public static readonly Color32 Yellow = new(240, 220, 40, 255);

    /// <summary>Builds the scene under one root object (destroy it to clear the scene); returns the camera.</summary>
    public static Camera Build(out SceneObject root)
    {
        root = new SceneObject("reference scene");
        var parent = root.Transform;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(parent);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background.ToColor();

        var atlas = Atlas();
        Sprite Cell(int x, int y) => Sprite.Create(atlas, new Rect(x * 32, y * 32, 32, 32), new Vector2(0.5f, 0.5f), 32);
        SpriteRenderer Add(string name, Sprite sprite, Vector3 position, string layer, int order)
        {
            var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
            renderer.Transform.SetParent(parent);
            renderer.Sprite = sprite;
            renderer.Transform.Position = position;
            renderer.SortingLayerName = layer;
            renderer.SortingOrder = order;
            return renderer;
        }

        Add("red", Cell(0, 0), new Vector3(-1.5f, 3, 0), "Default", 0);
        Add("green", Cell(1, 0), new Vector3(-1, 2.5f, 0), "Default", 1);
        Add("blue flipped", Cell(0, 1), new Vector3(1.5f, 3, 0), "UI", -5).FlipX = true;
        Add("yellow", Cell(1, 1), new Vector3(1.9f, 3, 0), "Default", 100);

        var clipped = Add("clipped", Sprite.Create(atlas, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32),
            Vector3.Zero, "Item", 0);
        clipped.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        clipped.SharedMaterial = new Material(Shader.SpritesClip);
        var a = clipped.Transform.InverseTransformPoint(new Vector3(-1, -1, 0));
        var b = clipped.Transform.InverseTransformPoint(new Vector3(0, 1, 0));
        var block = new MaterialPropertyBlock();
        block.SetVector(ClipShader.MaskClip, new Vector4(a.X, a.Y, b.X, b.Y));
        block.SetFloat(ClipShader.Rotation, -30);
        clipped.SetPropertyBlock(block);

        var quad = new SceneObject("rotated quad");
        quad.Transform.SetParent(parent);
        quad.Transform.Position = new Vector3(0, -3, 0);
        quad.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var mesh = new Mesh
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            // The frame lies turned a quarter clockwise in the atlas: each corner takes its neighbour's coordinates.
            Uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        };
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.SpritesDefault) { MainTexture = atlas };
        return camera;
    }

    /// <summary>Screen pixel (from the bottom left) of a world point.</summary>
    public static (int X, int Y) ToScreen(float x, float y) => ((int)(360 + x * 128), (int)(640 + y * 128));

    private static Texture2D Atlas()
    {
        var atlas = new Texture2D(64, 64) { Name = "reference atlas", FilterMode = FilterMode.Point };
        var pixels = new Color32[64 * 64];
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
            pixels[y * 64 + x] = (x / 32, y / 32) switch
            {
                (0, 0) => Red,
                (1, 0) => Green,
                (0, 1) => Blue,
                _ => Yellow,
            };
        atlas.SetPixels32(pixels);
        atlas.Apply();
        return atlas;
    }
}

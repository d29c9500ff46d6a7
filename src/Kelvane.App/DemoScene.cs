/*
 * Builds a small scene that exercises several drawing paths from one texture made in code, so it
 * needs no asset files. Build creates the camera and the objects, all textured from the single
 * atlas that Atlas paints. After that only the ring's sprites change, each turned by its own
 * Spinner on every update.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.App;

/// <summary>
/// The scene shown until the app's own first scene exists: a camera, a ring of atlas sprites turning, a sprite
/// clipped to a rectangle and a rotated quad with explicit texture coordinates.
/// </summary>
internal static class DemoScene
{
    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.12f, 0.14f, 0.2f);

        var atlas = Atlas();
        for (var i = 0; i < 24; i++)
        {
            // Picks cells row by row, four to a row: sprite 6 takes the cell at x 64, y 32. The
            // second % 4 wraps the row, so sprites 16 to 23 reuse the first eight of the 16 cells
            // instead of reading past the atlas.
            var sprite = Sprite.Create(atlas, new Rect(i % 4 * 32, i / 4 % 4 * 32, 32, 32), new Vector2(0.5f, 0.5f), 32);
            // 24 equal steps of 15 degrees on a circle of radius 2.2, so sprite 6 sits at 90
            // degrees, straight above the centre.
            var angle = i * MathF.Tau / 24;
            var item = new SceneObject($"Sprite {i}").AddComponent<SpriteRenderer>();
            item.Sprite = sprite;
            item.Transform.Position = new Vector3(MathF.Cos(angle) * 2.2f, MathF.Sin(angle) * 2.2f, 0);
            // Speeds run from 45 to 160 degrees a second, so the sprites drift out of step.
            item.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 45 + i * 5;
        }

        var clipped = new SceneObject("Clipped").AddComponent<SpriteRenderer>();
        clipped.Sprite = Sprite.Create(atlas, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 64);
        // The clip is set on a material of its own, so the ring's sprites are not clipped with it.
        var clip = new Material(Shader.SpritesClip);
        clip.SetFloat(ClipShader.MaskType, 2);
        clip.SetVector(ClipShader.MaskClip, new Vector4(-1, -0.5f, 0.5f, 1));
        clipped.SharedMaterial = clip;

        var quad = new SceneObject("Rotated quad");
        quad.Transform.Position = new Vector3(0, -3.6f, 0);
        quad.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        var mesh = new Mesh
        {
            Vertices = [new(-1, -0.5f, 0), new(-1, 0.5f, 0), new(1, 0.5f, 0), new(1, -0.5f, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        };
        // Indices into Vertices, and Uv follows the same order. The two triangles share the
        // diagonal from corner 0 to corner 2; reordering the corners means changing all three
        // lists.
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.SpritesDefault) { MainTexture = atlas };
    }

    private static Texture2D Atlas()
    {
        var atlas = new Texture2D(128, 128) { Name = "demo atlas", FilterMode = FilterMode.Point };
        var pixels = new Color32[128 * 128];
        for (var y = 0; y < 128; y++)
        for (var x = 0; x < 128; x++)
        {
            // Integer division numbers the cells 0 to 15, as Build picks them: pixel (70, 40) is
            // in cell 1 * 4 + 2 = 6.
            var cell = y / 32 * 4 + x / 32;
            var edge = x % 32 is 0 or 31 || y % 32 is 0 or 31;
            // A one-pixel white border outlines each cell. The fill colours stay within a byte for
            // all 16 cells: cell 15 gives 240, 65 and 165.
            pixels[y * 128 + x] = edge
                ? new Color32(255, 255, 255, 255)
                : new Color32((byte)(60 + cell * 12), (byte)(200 - cell * 9), (byte)(90 + (cell * 37) % 160), 255);
        }
        atlas.SetPixels32(pixels);
        atlas.Apply();
        return atlas;
    }

    private sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond { get; set; }

        protected override void Update()
        {
            var angles = Transform.LocalEulerAngles;
            // Scaling by the frame's time keeps the speed independent of the frame rate: 45
            // degrees a second moves 0.75 degrees in 1/60 s.
            Transform.LocalEulerAngles = angles with { Z = angles.Z + DegreesPerSecond * Engine.Time.DeltaTime };
        }
    }
}

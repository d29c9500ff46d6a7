/*
 * Turns a sprite into a single textured quad for the draw list. Submit takes pivot-relative
 * corners from LocalCorners, applies the flips, transforms the corners to world space, passes both
 * sets to ClipMapper along with the clip span, and adds four tinted vertices. A flip has two
 * halves that must stay together: the corner box is mirrored about the pivot, and the texture
 * coordinates are swapped.
 */
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Tweens;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Draws a sprite at its object's transform: the sprite's pivot sits at the object's origin, 1 world unit per
/// <see cref="Assets.Sprite.PixelsPerUnit"/> pixels, tinted by <see cref="Color"/> and the material's "_Color".
/// Flipping mirrors the picture about the pivot.
/// </summary>
[LuaBound]
public sealed class SpriteRenderer : Renderer, IFadeable
{
    private Material? _sharedMaterial;
    /// <summary>
    /// Tells a material set to null from one never set: after any assignment, null included, the
    /// getter stops answering with the engine's default.
    /// </summary>
    private bool _materialChosen;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha (what fades change).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The default sprite material of the engine until one is set.</summary>
    public override Material? SharedMaterial
    {
        get => _materialChosen || IsGone ? _sharedMaterial : Graphics.For(Engine).DefaultSpriteMaterial;
        set
        {
            _sharedMaterial = value;
            _materialChosen = true;
        }
    }

    internal override void Submit(DrawList list)
    {
        var sprite = Sprite;
        if (!IsAlive(sprite) || !IsAlive(sprite.Texture)) return;
        var texture = sprite.Texture;
        var material = LiveMaterial;
        var shader = material?.Shader ?? Shader.SpritesDefault;
        var (min, max) = LocalCorners(sprite);
        // Negating and swapping keeps min below max: with the pivot off centre, -1..3 becomes
        // -3..1. The tuple reads both old values before writing either.
        if (FlipX) (min.X, max.X) = (-max.X, -min.X);
        if (FlipY) (min.Y, max.Y) = (-max.Y, -min.Y);

        // Bottom left, top left, top right, bottom right: the vertices below pair world, texture
        // and clip values by this index.
        Span<Vector3> local = [new(min.X, min.Y, 0), new(min.X, max.Y, 0), new(max.X, max.Y, 0), new(max.X, min.Y, 0)];
        Span<Vector3> world = stackalloc Vector3[4];
        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) world[i] = Vector3.Transform(local[i], toWorld);
        Span<Vector2> clip = stackalloc Vector2[4];
        ClipMapper.Map(shader, material?.Properties, Block, local, world, clip);

        var rect = sprite.Rect;
        float u0 = rect.XMin / texture.Width, u1 = rect.XMax / texture.Width;
        float v0 = rect.YMin / texture.Height, v1 = rect.YMax / texture.Height;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        var tint = (material is null ? Color : Color * material.Color).ToColor32();
        list.AddQuad(KeyAt(toWorld.Translation.Z), texture, shader.Kind,
            new QuadVertex(world[0], new Vector2(u0, v0), tint, clip[0]),
            new QuadVertex(world[1], new Vector2(u0, v1), tint, clip[1]),
            new QuadVertex(world[2], new Vector2(u1, v1), tint, clip[2]),
            new QuadVertex(world[3], new Vector2(u1, v0), tint, clip[3]));
    }

    private static (Vector2 Min, Vector2 Max) LocalCorners(Sprite sprite)
    {
        // A pivot at pixel (32, 0) with 32 pixels per unit puts min at (-1, 0); a size of (2, 1)
        // then gives max (1, 1).
        var min = -sprite.PivotPixels / sprite.PixelsPerUnit;
        return (min, min + sprite.Size);
    }
}

using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Assets;

/// <summary>
/// A rectangle of a texture drawn as one picture. The rectangle is in texture pixels measured from the bottom-left
/// corner; the pivot is normalised within the rectangle (0.5, 0.5 is the centre); <see cref="PixelsPerUnit"/>
/// pixels make one world unit. Destroying a sprite leaves its texture alone.
/// </summary>
[LuaBound]
public sealed class Sprite : EngineObject
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude,
        SpriteMeshType meshType)
        : base(name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Extrude = extrude;
        MeshType = meshType;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels from the bottom left; its size is the native size.</summary>
    public Rect Rect { get; }

    /// <summary>Same as <see cref="Rect"/>: the engine never trims sprites.</summary>
    public Rect TextureRect => Rect;

    /// <summary>The pivot, normalised within <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 PivotPixels => Pivot * Rect.Size;

    public float PixelsPerUnit { get; }

    public uint Extrude { get; }

    public SpriteMeshType MeshType { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>Cuts a sprite from a texture; the rectangle must lie inside it. The name defaults to the texture's.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.FullRect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!Fits(rect, texture))
            throw new ArgumentException(
                $"the rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture", nameof(rect));
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be greater than 0");
        return new Sprite(texture.Name, texture, rect, pivot, pixelsPerUnit, extrude, meshType);
    }

    /// <summary>True when the rectangle has a positive size and lies inside the texture.</summary>
    public static bool Fits(Rect rect, Texture2D texture) =>
        rect.Width > 0 && rect.Height > 0 && rect.X >= 0 && rect.Y >= 0 &&
        rect.XMax <= texture.Width && rect.YMax <= texture.Height;
}

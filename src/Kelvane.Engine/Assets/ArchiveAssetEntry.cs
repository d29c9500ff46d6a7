using System.Numerics;

namespace Kelvane.Engine.Assets;

/// <summary>
/// One line of an archive's asset list: the asset's name (looked up case-insensitively), its kind and the archive
/// file holding it. Sprites also carry their rectangle in pixels from the bottom left (default: the whole image),
/// pivot (normalised, default the centre) and pixels per unit (default 100); several sprites may share one image.
/// </summary>
public sealed record ArchiveAssetEntry(string Name, AssetKind Kind, string File)
{
    public const float DefaultPixelsPerUnit = 100f;

    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    public Rect? SpriteRect { get; init; }

    public Vector2 SpritePivot { get; init; } = DefaultPivot;

    public float PixelsPerUnit { get; init; } = DefaultPixelsPerUnit;
}

/*
 * Turns a settings object into a rectangle, a pivot and a pixels-per-unit value, filling in
 * defaults for absent keys and throwing AssetFormatException for values out of range. Read calls
 * one reader per setting, in the order rectangle, pivot, scale, so the first bad one is the one
 * reported. ResourceFolder.CutSprite passes the three results on to cut the sprite from its
 * texture.
 */
using System.Numerics;
using System.Text.Json;

namespace Kelvane.Engine.Assets;

/// <summary>
/// Reads the sprite settings shared by archive list entries and the resource folder's ".sprite.json" files:
/// "rect" {"x", "y", "width", "height"} in pixels from the bottom left (default: the whole image), "pivot" {"x", "y"}
/// normalised (default the centre) and "pixelsPerUnit" (default 100).
/// </summary>
internal static class SpriteSettingsJson
{
    public static (Rect? Rect, Vector2 Pivot, float PixelsPerUnit) Read(JsonElement item, string file, string path) =>
        (ReadRect(item, file, path), ReadPivot(item, file, path), ReadPixelsPerUnit(item, file, path));

    /// <summary>
    /// Returns null when "rect" is absent, which stands for the whole image. Within a given
    /// rectangle only x and y may be left out: {"width": 16, "height": 8} starts at 0, 0.
    /// </summary>
    private static Rect? ReadRect(JsonElement item, string file, string path)
    {
        if (AssetJson.OptionalObject(item, "rect", file, path) is not { } rect) return null;
        var rectPath = AssetJson.Join(path, "rect");
        var result = new Rect(
            AssetJson.OptionalFloat(rect, "x", file, rectPath) ?? 0f,
            AssetJson.OptionalFloat(rect, "y", file, rectPath) ?? 0f,
            AssetJson.OptionalFloat(rect, "width", file, rectPath)
                ?? throw new AssetFormatException(file, AssetJson.Join(rectPath, "width"), "missing"),
            AssetJson.OptionalFloat(rect, "height", file, rectPath)
                ?? throw new AssetFormatException(file, AssetJson.Join(rectPath, "height"), "missing"));
        // Only the lower bounds can be tested, as no texture is at hand; Sprite.Fits compares the
        // far edges with the texture size.
        if (result.X < 0 || result.Y < 0 || result.Width <= 0 || result.Height <= 0)
            throw new AssetFormatException(file, rectPath, "the rectangle must have a positive size and lie at or above 0, 0");
        return result;
    }

    private static Vector2 ReadPivot(JsonElement item, string file, string path)
    {
        if (AssetJson.OptionalObject(item, "pivot", file, path) is not { } pivot)
            return ArchiveAssetEntry.DefaultPivot;
        var pivotPath = AssetJson.Join(path, "pivot");
        // Each axis falls back on its own, so {"x": 0} keeps the default Y.
        return new Vector2(
            AssetJson.OptionalFloat(pivot, "x", file, pivotPath) ?? ArchiveAssetEntry.DefaultPivot.X,
            AssetJson.OptionalFloat(pivot, "y", file, pivotPath) ?? ArchiveAssetEntry.DefaultPivot.Y);
    }

    private static float ReadPixelsPerUnit(JsonElement item, string file, string path)
    {
        var value = AssetJson.OptionalFloat(item, "pixelsPerUnit", file, path) ?? ArchiveAssetEntry.DefaultPixelsPerUnit;
        // Zero is refused because Sprite.Size divides by this value.
        if (value <= 0)
            throw new AssetFormatException(file, AssetJson.Join(path, "pixelsPerUnit"), "must be greater than 0");
        return value;
    }
}

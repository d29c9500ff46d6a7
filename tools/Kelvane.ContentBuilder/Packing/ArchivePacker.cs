using System.Globalization;
using Kelvane.Engine.Assets;

namespace Kelvane.ContentBuilder.Packing;

/// <summary>Packs archive items with the engine's archive writer, and names their inputs for the build cache.</summary>
public static class ArchivePacker
{
    /// <exception cref="ArgumentException">Two items clash (same kind and name, or one file with two contents).</exception>
    public static byte[] Pack(IEnumerable<ArchiveItem> items)
    {
        var writer = new PackedArchiveWriter();
        foreach (var item in items)
        {
            writer.AddFile(item.Entry.File, item.Bytes);
            writer.AddAsset(item.Entry);
        }
        return writer.ToArray();
    }

    /// <summary>Everything that decides an archive's bytes, in order.</summary>
    public static object[] CacheInputs(IEnumerable<ArchiveItem> items) =>
        items.SelectMany(item => new object[]
        {
            item.Entry.Name, AssetKindNames.ToName(item.Entry.Kind), item.Entry.File, Describe(item.Entry), item.Bytes,
        }).ToArray();

    private static string Describe(ArchiveAssetEntry entry) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{entry.SpriteRect?.X},{entry.SpriteRect?.Y},{entry.SpriteRect?.Width},{entry.SpriteRect?.Height},{entry.SpritePivot.X},{entry.SpritePivot.Y},{entry.PixelsPerUnit}");
}

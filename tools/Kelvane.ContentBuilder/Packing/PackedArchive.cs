using System.Text.Json;

namespace Kelvane.ContentBuilder.Packing;

/// <summary>
/// Writes a packed archive (".abpack"): a zip holding "archive.json", the asset list (name, type, file), and the
/// asset files. Assets keep their given order in the list; the bytes depend on the assets only.
/// </summary>
public static class PackedArchive
{
    public const string AssetListName = "archive.json";

    public static byte[] Write(IReadOnlyList<ArchiveAsset> assets)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (asset.File == AssetListName || !files.TryAdd(asset.File, asset.Bytes))
                throw new InvalidOperationException($"two assets use the file name \"{asset.File}\"");
        }
        var list = new { assets = assets.Select(a => new { name = a.Name, type = a.Type, file = a.File }) };
        files[AssetListName] = JsonSerializer.SerializeToUtf8Bytes(list, new JsonSerializerOptions { WriteIndented = true });
        return DeterministicZip.Write(files);
    }
}

using System.IO.Compression;
using System.Numerics;

namespace Kelvane.Engine.Assets;

/// <summary>
/// Builds a packed archive (".abpack"): a zip holding "archive.json" (the asset list) and the asset files.
/// The output depends only on what was added: every entry carries the same fixed time stamp, folder entries come
/// first (sorted), then "archive.json", then the files sorted by name; the asset list keeps the order of the adds.
/// Names that could leave the archive are refused with an <see cref="ArgumentException"/>.
/// </summary>
public sealed class PackedArchiveWriter
{
    /// <summary>The time stamp of every entry, so two builds of the same content are byte-identical.</summary>
    public static readonly DateTimeOffset EntryTimestamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public const string ManifestFileName = "AssetBundleManifest.json";

    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly List<ArchiveAssetEntry> _entries = [];

    public IReadOnlyList<ArchiveAssetEntry> Entries => _entries;

    /// <summary>Adds a file; adding the same path again is allowed only with the same bytes (shared atlases).</summary>
    public PackedArchiveWriter AddFile(string path, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        RequireEntryName(path);
        if (path.EndsWith('/') || path == ArchiveIndex.FileName)
            throw new ArgumentException($"\"{path}\" is reserved or names a folder", nameof(path));
        if (_files.TryGetValue(path, out var existing))
        {
            if (!existing.AsSpan().SequenceEqual(content))
                throw new ArgumentException($"the file \"{path}\" was already added with other content", nameof(path));
            return this;
        }
        _files.Add(path, content);
        return this;
    }

    /// <summary>Lists an asset whose file is added (or will be added) with <see cref="AddFile"/>.</summary>
    public PackedArchiveWriter AddAsset(ArchiveAssetEntry entry)
    {
        if (entry.Name.Length == 0 || entry.Name.Any(char.IsControl))
            throw new ArgumentException("an asset name must be non-empty and free of control characters", nameof(entry));
        RequireEntryName(entry.File);
        if (_entries.Any(e => e.Kind == entry.Kind && string.Equals(e.Name, entry.Name, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"the {AssetKindNames.ToName(entry.Kind)} \"{entry.Name}\" is already listed", nameof(entry));
        _entries.Add(entry);
        return this;
    }

    /// <summary>Adds a file and lists it as one asset.</summary>
    public PackedArchiveWriter AddAsset(string name, AssetKind kind, string file, byte[] content)
    {
        AddFile(file, content);
        return AddAsset(new ArchiveAssetEntry(name, kind, file));
    }

    /// <summary>Lists a sprite cut from an image file (added separately, possibly shared by several sprites).</summary>
    public PackedArchiveWriter AddSprite(string name, string imageFile, Rect? rect = null, Vector2? pivot = null,
        float pixelsPerUnit = ArchiveAssetEntry.DefaultPixelsPerUnit) =>
        AddAsset(new ArchiveAssetEntry(name, AssetKind.Sprite, imageFile)
        {
            SpriteRect = rect,
            SpritePivot = pivot ?? ArchiveAssetEntry.DefaultPivot,
            PixelsPerUnit = pixelsPerUnit,
        });

    /// <summary>Adds the "AssetBundleManifest" asset: archive file name -> all its dependencies, in order.</summary>
    public PackedArchiveWriter AddManifest(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> dependencies) =>
        AddAsset(ArchiveManifest.AssetName, AssetKind.Manifest, ManifestFileName, ArchiveManifest.ToJson(dependencies));

    public byte[] ToArray()
    {
        using var buffer = new MemoryStream();
        WriteTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes the archive; every listed file must have been added.</summary>
    public void WriteTo(Stream output)
    {
        foreach (var entry in _entries)
        {
            if (!_files.ContainsKey(entry.File))
                throw new InvalidOperationException($"the asset \"{entry.Name}\" lists the file \"{entry.File}\", which was not added");
        }
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var folder in Folders()) zip.CreateEntry(folder).LastWriteTime = EntryTimestamp;
        WriteEntry(zip, ArchiveIndex.FileName, ArchiveIndex.Write(_entries));
        foreach (var path in _files.Keys.Order(StringComparer.Ordinal)) WriteEntry(zip, path, _files[path]);
    }

    /// <summary>Writes the archive to a file through a temporary file, so a crash never leaves half an archive.</summary>
    public void Save(string path)
    {
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary)) WriteTo(stream);
        File.Move(temporary, path, overwrite: true);
    }

    private SortedSet<string> Folders()
    {
        var folders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in _files.Keys)
        {
            for (var slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
                folders.Add(path[..(slash + 1)]);
        }
        return folders;
    }

    private static void WriteEntry(ZipArchive zip, string path, byte[] content)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTimestamp;
        using var stream = entry.Open();
        stream.Write(content);
    }

    private static void RequireEntryName(string path)
    {
        if (ArchiveEntryName.Check(path) is { } reason)
            throw new ArgumentException($"\"{path}\": {reason}", nameof(path));
    }
}

using System.IO.Compression;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Assets;

/// <summary>
/// A packed archive (".abpack") opened from its bytes: a zip holding "archive.json" (see <see cref="ArchiveIndex"/>)
/// and the asset files. Asset names are matched case-insensitively; a name may be listed once per kind (an image's
/// texture and its sprite, say) and a load takes the first listed asset that can be had as the requested type.
/// Loading the same asset again gives the same object until it is destroyed. Use on the main thread.
/// </summary>
[LuaBound]
public sealed class PackedArchive : EngineObject
{
    private readonly IReadOnlyList<ArchiveAssetEntry> _entries;
    private readonly Dictionary<string, List<int>> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(int Entry, AssetView View), EngineObject> _loaded = [];
    private readonly Dictionary<string, Texture2D> _images = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<DecodedImage>> _decoding = new(StringComparer.Ordinal);
    private readonly byte[] _bytes;
    private ZipArchive? _zip;

    /// <summary>Set when the archive is released: images not yet decoded ahead are no longer wanted.</summary>
    private volatile bool _released;

    private PackedArchive(string name, byte[] bytes, ZipArchive zip, IReadOnlyList<ArchiveAssetEntry> entries)
        : base(name)
    {
        _bytes = bytes;
        _zip = zip;
        _entries = entries;
        for (var i = 0; i < entries.Count; i++)
        {
            if (!_byName.TryGetValue(entries[i].Name, out var list)) _byName[entries[i].Name] = list = [];
            list.Add(i);
        }
    }

    /// <summary>The asset list, in archive order.</summary>
    public IReadOnlyList<ArchiveAssetEntry> Entries => _entries;

    /// <summary>
    /// Opens an archive. Returns null, with an error in the log naming <paramref name="name"/> and the reason,
    /// for bytes that are not a zip, a zip without a valid "archive.json", a listed file that is missing, or an
    /// entry name that could leave the archive (rooted, "..", backslash or control characters).
    /// </summary>
    public static PackedArchive? Open(byte[] bytes, string name = "archive")
    {
        try
        {
            return OpenOrThrow(bytes, name);
        }
        catch (AssetFormatException ex)
        {
            AssetLog.Error($"[PackedArchive] {name}: {ex.Message}");
            return null;
        }
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public string[] GetAllAssetNames() => [.. _entries.Select(e => e.Name).Distinct(StringComparer.OrdinalIgnoreCase)];

    /// <summary>The named asset as <typeparamref name="T"/>; null when missing, unloadable (logged) or unloaded.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The named asset as <paramref name="type"/>; null when missing, unloadable (logged) or unloaded.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (!RequireOpen() || !_byName.TryGetValue(name, out var indexes)) return null;
        foreach (var index in indexes)
        {
            var view = AssetDecoder.ViewFor(_entries[index].Kind, type);
            if (view != AssetView.None) return Load(index, view);
        }
        return null;
    }

    /// <summary>Every asset as its own type, in archive order; assets that fail to load are logged and left out.</summary>
    public EngineObject[] LoadAllAssets() => LoadAllAssets(typeof(EngineObject));

    public T[] LoadAllAssets<T>() where T : EngineObject => [.. LoadAllAssets(typeof(T)).Cast<T>()];

    /// <summary>Every asset that can be had as <paramref name="type"/>, in archive order, each object once.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        if (!RequireOpen()) return [];
        var result = new List<EngineObject>();
        for (var i = 0; i < _entries.Count; i++)
        {
            var view = AssetDecoder.ViewFor(_entries[i].Kind, type);
            if (view != AssetView.None && Load(i, view) is { } asset && !result.Contains(asset)) result.Add(asset);
        }
        return [.. result];
    }

    /// <summary>
    /// Starts decoding every image the archive lists, one after another on a worker thread, the smallest file
    /// first; the first load of each then waits only for what is left of its decode. Worth it for an archive whose
    /// images are drawn soon after it opens (the shared atlases of every page). One worker keeps the main thread's
    /// share of the processor; a decode that fails is reported by that load, as it would be without this.
    /// </summary>
    [LuaHidden]
    public void DecodeImagesAhead()
    {
        if (!RequireOpen()) return;
        var files = _entries
            .Where(e => e.Kind is AssetKind.Texture or AssetKind.Sprite)
            .Select(e => e.File)
            .Distinct(StringComparer.Ordinal)
            .Where(file => !_images.ContainsKey(file) && !_decoding.ContainsKey(file))
            .ToArray();
        // Sorted and paired with plain arrays: the sorter by a key and a list of pairs would each be compiled at
        // their first use, on the main thread, where these run on code the ahead-of-time image shares.
        Array.Sort(files, (a, b) => _zip!.GetEntry(a)!.Length.CompareTo(_zip.GetEntry(b)!.Length));
        var pending = new TaskCompletionSource<DecodedImage>[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            pending[i] = new TaskCompletionSource<DecodedImage>();
            _decoding[files[i]] = pending[i].Task;
        }
        Task.Run(() =>
        {
            for (var i = 0; i < files.Length; i++)
            {
                var file = files[i];
                var done = pending[i];
                if (_released)
                {
                    done.SetCanceled();
                    continue;
                }
                try
                {
                    done.SetResult(Texture2D.DecodePixels(ReadOnWorker(file), file));
                }
                catch (Exception ex)
                {
                    done.SetException(ex);
                }
            }
        });
    }

    /// <summary>
    /// Releases the archive. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it is destroyed
    /// too; without, they stay usable (a manifest read from its archive, say). Later loads return null.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_zip is null) return;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _loaded.Values) asset.MarkGone();
            foreach (var image in _images.Values) image.MarkGone();
        }
        _loaded.Clear();
        _images.Clear();
        // Closes the zip and stops the decodes ahead (OnGone).
        MarkGone();
    }

    protected override void OnGone()
    {
        _decoding.Clear();
        _released = true;
        _zip?.Dispose();
        _zip = null;
    }

    private static PackedArchive OpenOrThrow(byte[] bytes, string name)
    {
        if (bytes is null || bytes.Length == 0) throw new AssetFormatException(name, "", "not an archive: no bytes");
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException ex)
        {
            throw new AssetFormatException(name, "", $"not an archive: {ex.Message}", ex);
        }
        try
        {
            CheckEntryNames(zip, name);
            var index = zip.GetEntry(ArchiveIndex.FileName)
                ?? throw new AssetFormatException(name, "", $"not an archive: no {ArchiveIndex.FileName}");
            var entries = ArchiveIndex.Read(ReadEntry(index, name));
            for (var i = 0; i < entries.Count; i++)
            {
                if (zip.GetEntry(entries[i].File) is null)
                    throw new AssetFormatException(ArchiveIndex.FileName, $"assets[{i}].file",
                        $"\"{entries[i].File}\" is not in the archive");
            }
            return new PackedArchive(name, bytes, zip, entries);
        }
        catch (InvalidDataException ex)
        {
            // The central directory is read on first use of the entries: damage there shows only now.
            zip.Dispose();
            throw new AssetFormatException(name, "", $"not an archive: {ex.Message}", ex);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    private static void CheckEntryNames(ZipArchive zip, string name)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            if (ArchiveEntryName.Check(entry.FullName) is { } reason)
                throw new AssetFormatException(name, "", $"the entry \"{Printable(entry.FullName)}\" is refused: {reason}");
            if (!seen.Add(entry.FullName))
                throw new AssetFormatException(name, "", $"the entry \"{entry.FullName}\" appears twice");
        }
    }

    /// <summary>Entries up to this size are read into an array of the size the archive's directory gives.</summary>
    private const long PresizedEntryLimit = 16 * 1024 * 1024;

    private static byte[] ReadEntry(ZipArchiveEntry entry, string file)
    {
        try
        {
            using var stream = entry.Open();
            if (entry.Length > PresizedEntryLimit)
            {
                // A size this large is not taken on trust (it would be allocated before any data is seen).
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                return buffer.ToArray();
            }
            // The directory gives the size, so the bytes go straight into an array of that length (the entry's
            // stream never yields more); data shorter than the directory says means the entry is damaged.
            var bytes = new byte[entry.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            throw new AssetFormatException(file, entry.FullName, $"the entry is corrupt: {ex.Message}", ex);
        }
    }

    private bool RequireOpen()
    {
        if (_zip is not null) return true;
        AssetLog.Error($"[PackedArchive] {Name}: the archive was unloaded");
        return false;
    }

    private EngineObject? Load(int index, AssetView view)
    {
        if (_loaded.TryGetValue((index, view), out var cached) && IsAlive(cached)) return cached;
        var entry = _entries[index];
        try
        {
            var asset = Build(index, entry, view);
            _loaded[(index, view)] = asset;
            return asset;
        }
        catch (AssetFormatException ex)
        {
            AssetLog.Error($"[PackedArchive] {Name}: asset \"{entry.Name}\": {ex.Message}");
            return null;
        }
    }

    private EngineObject Build(int index, ArchiveAssetEntry entry, AssetView view)
    {
        switch (view)
        {
            case AssetView.Natural when entry.Kind is not (AssetKind.Texture or AssetKind.Sprite):
                return AssetDecoder.Decode(entry.Kind, entry.Name, ReadFile(entry.File), entry.File);
            case AssetView.Natural when entry.Kind == AssetKind.Texture:
            case AssetView.TextureOfSprite:
                return Image(entry.File);
            case AssetView.SpriteOfTexture:
                return AssetDecoder.CutSprite(Image(entry.File), entry.Name, null, ArchiveAssetEntry.DefaultPivot,
                    ArchiveAssetEntry.DefaultPixelsPerUnit, entry.File, "");
            default:
                return AssetDecoder.CutSprite(Image(entry.File), entry.Name, entry.SpriteRect, entry.SpritePivot,
                    entry.PixelsPerUnit, ArchiveIndex.FileName, $"assets[{index}].rect");
        }
    }

    private Texture2D Image(string file)
    {
        if (_images.TryGetValue(file, out var cached) && IsAlive(cached)) return cached;
        var named = _entries.FirstOrDefault(e => e.Kind == AssetKind.Texture && e.File == file)?.Name
            ?? Path.GetFileNameWithoutExtension(file);
        // A decode started ahead is waited for; its failure surfaces here as the decode's own would.
        var texture = _decoding.Remove(file, out var decoding)
            ? Texture2D.FromDecoded(decoding.GetAwaiter().GetResult(), named)
            : Texture2D.Decode(ReadFile(file), named, file);
        _images[file] = texture;
        return texture;
    }

    private byte[] ReadFile(string file) => ReadEntry(_zip!.GetEntry(file)!, file);

    /// <summary>An entry's bytes read through a zip of its own: a worker thread cannot share the archive's.</summary>
    private byte[] ReadOnWorker(string file)
    {
        using var zip = new ZipArchive(new MemoryStream(_bytes, writable: false), ZipArchiveMode.Read);
        return ReadEntry(zip.GetEntry(file)!, file);
    }

    private static string Printable(string name) =>
        string.Concat(name.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}

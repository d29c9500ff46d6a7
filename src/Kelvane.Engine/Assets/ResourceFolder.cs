using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Assets;

/// <summary>
/// The shipped resource folder: assets loaded by path without the file ending ("Levels/Level_1",
/// "Blocks/Stone"), kinds told apart as <see cref="ResourceFileKinds"/> describes. Paths use "/" and match
/// folder and file names without regard to case; a path that could leave the folder is refused. Loading the same
/// asset again gives the same object until it is unloaded or destroyed. Use on the main thread.
/// </summary>
public sealed class ResourceFolder
{
    private readonly Dictionary<(string File, AssetView View), EngineObject> _loaded = [];
    private readonly Dictionary<string, Texture2D> _images = new(StringComparer.Ordinal);

    public ResourceFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The asset at <paramref name="path"/> as <typeparamref name="T"/>; null when missing or unloadable (logged).</summary>
    public T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public EngineObject? Load(string path, Type type)
    {
        if (!CheckPath(path) || path.Length == 0) return null;
        var slash = path.LastIndexOf('/');
        var folder = FindFolder(slash < 0 ? "" : path[..slash]);
        if (folder is null) return null;
        var name = path[(slash + 1)..];
        foreach (var (file, assetName, kind) in AssetFiles(folder, recursive: false))
        {
            if (!assetName.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            var view = AssetDecoder.ViewFor(kind, type);
            if (view != AssetView.None) return Load(file, assetName, kind, view);
        }
        return null;
    }

    /// <summary>Starts a load that completes at the start of the next frame; wait on it in a routine.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest();
        GameEngine.Current.Inbox.Post(() => request.Finish(Load(path, type)));
        return request;
    }

    /// <summary>
    /// Every asset under the folder <paramref name="path"/> (sub-folders included, ordered by path) that loads as
    /// <typeparamref name="T"/>, each with its own name; for a path naming an asset rather than a folder, that asset.
    /// </summary>
    public T[] LoadAll<T>(string path) where T : EngineObject => [.. LoadAll(path, typeof(T)).Cast<T>()];

    public EngineObject[] LoadAll(string path, Type type)
    {
        if (!CheckPath(path)) return [];
        var folder = FindFolder(path.TrimEnd('/'));
        if (folder is null) return Load(path, type) is { } single ? [single] : [];
        var result = new List<EngineObject>();
        foreach (var (file, assetName, kind) in AssetFiles(folder, recursive: true))
        {
            var view = AssetDecoder.ViewFor(kind, type);
            if (view != AssetView.None && Load(file, assetName, kind, view) is { } asset) result.Add(asset);
        }
        return [.. result];
    }

    /// <summary>The number of assets under the folder, sub-folders included; 0 for a missing folder.</summary>
    public int Count(string folder) => Count(folder, typeof(EngineObject));

    public int Count<T>(string folder) where T : EngineObject => Count(folder, typeof(T));

    /// <summary>Destroys an asset this folder loaded and forgets it, so a later load reads the file again.</summary>
    /// <returns>False for an asset this folder did not load.</returns>
    public bool Unload(EngineObject asset)
    {
        var keys = _loaded.Where(p => ReferenceEquals(p.Value, asset)).Select(p => p.Key).ToList();
        var images = _images.Where(p => ReferenceEquals(p.Value, asset)).Select(p => p.Key).ToList();
        if (keys.Count == 0 && images.Count == 0) return false;
        foreach (var key in keys) _loaded.Remove(key);
        foreach (var image in images) _images.Remove(image);
        asset.MarkGone();
        return true;
    }

    private int Count(string folder, Type type)
    {
        if (!CheckPath(folder) || FindFolder(folder.TrimEnd('/')) is not { } directory) return 0;
        return AssetFiles(directory, recursive: true).Count(f => AssetDecoder.ViewFor(f.Kind, type) != AssetView.None);
    }

    private bool CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || ArchiveEntryName.Check(path) is not { } reason) return true;
        AssetLog.Error($"[ResourceFolder] \"{path}\" is refused: {reason}");
        return false;
    }

    /// <summary>The directory for a relative folder path, each name matched exactly first, then ignoring case.</summary>
    private string? FindFolder(string relative)
    {
        var current = Root;
        if (!Directory.Exists(current)) return null;
        foreach (var segment in relative.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var exact = Path.Combine(current, segment);
            if (Directory.Exists(exact))
            {
                current = exact;
                continue;
            }
            var match = Directory.EnumerateDirectories(current)
                .Where(d => Path.GetFileName(d).Equals(segment, StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
            if (match is null) return null;
            current = match;
        }
        return current;
    }

    private static IEnumerable<(string File, string AssetName, AssetKind Kind)> AssetFiles(string folder, bool recursive)
    {
        var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        foreach (var file in Directory.EnumerateFiles(folder, "*", option).Order(StringComparer.Ordinal))
        {
            if (ResourceFileKinds.TryClassify(Path.GetFileName(file), out var assetName, out var kind))
                yield return (file, assetName, kind);
        }
    }

    private EngineObject? Load(string file, string assetName, AssetKind kind, AssetView view)
    {
        if (_loaded.TryGetValue((file, view), out var cached) && EngineObject.IsAlive(cached)) return cached;
        var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
        try
        {
            EngineObject asset = view switch
            {
                AssetView.SpriteOfTexture => CutSprite(file, assetName, relative),
                AssetView.Natural when kind == AssetKind.Texture => Image(file, assetName, relative),
                _ => AssetDecoder.Decode(kind, assetName, File.ReadAllBytes(file), relative),
            };
            _loaded[(file, view)] = asset;
            return asset;
        }
        catch (Exception ex) when (ex is AssetFormatException or IOException or UnauthorizedAccessException)
        {
            AssetLog.Error(ex is AssetFormatException ? $"[ResourceFolder] {ex.Message}" : $"[ResourceFolder] {relative}: {ex.Message}");
            return null;
        }
    }

    private Texture2D Image(string file, string assetName, string relative)
    {
        if (_images.TryGetValue(file, out var cached) && EngineObject.IsAlive(cached)) return cached;
        var texture = Texture2D.Decode(File.ReadAllBytes(file), assetName, relative);
        _images[file] = texture;
        return texture;
    }

    private Sprite CutSprite(string file, string assetName, string relative)
    {
        var texture = Image(file, assetName, relative);
        var settingsFile = FindSpriteSettings(file, assetName);
        if (settingsFile is null)
        {
            return AssetDecoder.CutSprite(texture, assetName, null, ArchiveAssetEntry.DefaultPivot,
                ArchiveAssetEntry.DefaultPixelsPerUnit, relative, "");
        }
        var settingsName = Path.GetRelativePath(Root, settingsFile).Replace('\\', '/');
        using var document = AssetJson.Parse(File.ReadAllBytes(settingsFile), settingsName);
        AssetJson.RequireObject(document.RootElement, settingsName, "");
        var (rect, pivot, pixelsPerUnit) = SpriteSettingsJson.Read(document.RootElement, settingsName, "");
        return AssetDecoder.CutSprite(texture, assetName, rect, pivot, pixelsPerUnit, settingsName, "rect");
    }

    private static string? FindSpriteSettings(string imageFile, string assetName)
    {
        var wanted = assetName + ResourceFileKinds.SpriteSettingsEnding;
        return Directory.EnumerateFiles(Path.GetDirectoryName(imageFile)!)
            .Where(f => Path.GetFileName(f).Equals(wanted, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }
}

using System.Collections;
using Kelvane.Content;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Opens the packed asset archives of content packages with the archives they depend on (from the manifest
/// archive of their folder) and keeps each in a table by its lower-case path until released. Requests that arrive
/// while an archive loads are answered by that load, the latest first.
/// </summary>
[LuaBound]
public sealed partial class AssetBundleManager : SingleInstanceBehaviour<AssetBundleManager>
{
    public const string ObjectName = "[AssetBundleManager]";
    public const string SharedArchive = "mainapp/comm.abpack";

    internal readonly Dictionary<string, PackedArchive> m_LoadedKV = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, ArchiveManifest> m_ManifestKV = new(StringComparer.Ordinal);
    internal readonly List<Bundles> m_LoadingAssets = [];
    internal int m_CurrentCount;

    public bool disposeAssetsOnSceneLoad;

    public int maxLoadingCount = 5;

    public bool debug = true;

    public static AssetBundleManager Instance => GetOrCreate(ObjectName);

    public static bool IsInited() => Existing is not null;

    protected override void OnInstanceAwake()
    {
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);
    }

    protected override void OnInstanceDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>The manifest archive that describes an archive: "F/F" for an archive in folder F.</summary>
    public static string GetManifestUrlByBundleUrl(string path)
    {
        path = path.Replace("//", "/");
        var slash = path.IndexOf('/');
        if (slash <= 0) return "StreamingAssets";
        var parts = path.Split('/');
        return string.Concat(parts[..^1].Select(p => p + "/")) + parts[^2];
    }

    /// <summary>Opens an archive with its dependencies, or shares the opened one (answered inside the call).</summary>
    public void LoadAsset(string path, Action<PackedArchive>? onLoaded, Action? onLoadFailed = null)
    {
        path = path.ToLowerInvariant();
        if (m_LoadedKV.TryGetValue(path, out var opened))
        {
            Engine.InvokeLogged(onLoaded, opened);
            return;
        }
        if (m_LoadingAssets.Exists(b => b.name == path))
        {
            m_LoadingAssets.Add(new Bundles(path, onLoaded, onLoadFailed));
            return;
        }
        StartRoutine(LoadRoutine(path, GetManifestUrlByBundleUrl(path), onLoaded, onLoadFailed, keepArchive: true));
    }

    public PackedArchive? GetAssetBundle(string path) => m_LoadedKV.GetValueOrDefault(path.ToLowerInvariant());

    /// <summary>
    /// Opens an archive and its dependencies inside this call (a scene being built cannot wait for frames);
    /// the opened one when it is open already. Null when its file is missing or not an archive.
    /// </summary>
    public PackedArchive? LoadAssetNow(string path)
    {
        path = path.ToLowerInvariant();
        if (m_LoadedKV.TryGetValue(path, out var opened)) return opened;
        var manifestPath = GetManifestUrlByBundleUrl(path);
        EnsureManifest(manifestPath);
        foreach (var dependency in GetDependBundles(path))
        {
            if (FileOf(dependency) == "comm.abpack" && m_LoadedKV.ContainsKey(SharedArchive)) continue;
            if (m_LoadedKV.ContainsKey(dependency) || OpenFile(dependency) is not { } archive) continue;
            m_LoadedKV[dependency] = archive;
        }
        var main = OpenFile(path);
        if (main is not null) m_LoadedKV[path] = main;
        return main;
    }

    /// <summary>The archive paths an archive depends on; empty while its manifest is not loaded.</summary>
    public string[] GetDependBundles(string path)
    {
        path = path.ToLowerInvariant();
        if (!m_ManifestKV.TryGetValue(GetManifestUrlByBundleUrl(path), out var manifest)) return [];
        var folder = FolderOf(path);
        return [.. manifest.GetAllDependencies(FileOf(path)).Select(d => InFolder(folder, d))];
    }

    /// <summary>
    /// Makes a manifest available, then calls <paramref name="onLoaded"/> (also when the manifest archive is
    /// missing, so the caller always goes on). The manifest archive itself is released once read.
    /// </summary>
    public void LoadAssetBundleManifest(string manifestPath, Action? onLoaded)
    {
        if (m_ManifestKV.ContainsKey(manifestPath))
        {
            Engine.InvokeLogged(onLoaded);
            return;
        }
        StartRoutine(LoadRoutine(manifestPath.ToLowerInvariant(), null, archive =>
        {
            StoreManifest(manifestPath, archive);
            Engine.InvokeLogged(onLoaded);
        }, onLoaded, keepArchive: false));
    }

    /// <summary>
    /// Resolves the asset references of objects built from an opened archive: the archive itself, then its open
    /// dependencies, then the resource folder.
    /// </summary>
    public IAssetResolver ResolverFor(string path, PackedArchive archive)
    {
        var dependencies = GetDependBundles(path).Select(GetAssetBundle).OfType<PackedArchive>();
        return AssetLookup.ForArchive(archive, dependencies, Engine);
    }

    /// <summary>A readable file for a relative path: the data directory's copy, else the installed one, else null.</summary>
    public string? GetFileRealUrl(string path)
    {
        if (ConfinedPath.IsSafeRelative(path, out _))
        {
            var persistent = Engine.Platform.PersistentDataPath + "/" + path;
            if (File.Exists(persistent)) return persistent;
            var streaming = Engine.Platform.StreamingAssetsPath + "/" + path;
            if (File.Exists(streaming)) return streaming;
        }
        if (debug) Engine.Log.Warning("AssetBundleManager>>> 文件不存在:" + LogSafe.Text(path));
        return null;
    }

    /// <summary>Releases one archive with every object loaded from it.</summary>
    public void DisposeAsset(string path)
    {
        path = path.ToLowerInvariant();
        if (!m_LoadedKV.Remove(path, out var archive)) return;
        archive.Unload(true);
        if (debug) Engine.Log.Info("AssetBundleManager>>> Dispose:" + path);
    }

    /// <summary>Stops every load (no callbacks) and releases every archive; manifests stay.</summary>
    public void DisposeAll() => DisposeAll([]);

    /// <summary>As <see cref="DisposeAll()"/>, but archives whose key contains any exclusion text stay open.</summary>
    public void DisposeAll(string[] excludes)
    {
        // Cleared first: the stopped loads then find no request to answer.
        m_LoadingAssets.Clear();
        StopAllRoutines();
        m_CurrentCount = 0;
        foreach (var (key, archive) in m_LoadedKV.ToArray())
        {
            if (excludes.Any(e => key.Contains(e, StringComparison.Ordinal))) continue;
            if (IsAlive(archive)) archive.Unload(true);
            m_LoadedKV.Remove(key);
        }
    }

    private IEnumerator LoadRoutine(string path, string? manifestPath, Action<PackedArchive>? onLoaded,
        Action? onLoadFailed, bool keepArchive)
    {
        // Listed before the wait for a slot, so requests arriving meanwhile join this load.
        m_LoadingAssets.Add(new Bundles(path, onLoaded, onLoadFailed));
        while (m_CurrentCount >= maxLoadingCount) yield return null;
        m_CurrentCount++;
        LogCount();
        try
        {
            if (manifestPath is not null)
            {
                EnsureManifest(manifestPath);
                if (m_ManifestKV.ContainsKey(manifestPath)) yield return LoadDependencies(path, manifestPath);
            }
            if (m_LoadedKV.TryGetValue(path, out var opened))
            {
                InvokeCallBack(path, true, opened);
            }
            else
            {
                var archive = OpenFile(path);
                if (archive is null)
                {
                    InvokeCallBack(path, false, null);
                }
                else
                {
                    if (keepArchive)
                    {
                        m_LoadedKV[path] = archive;
                        if (debug) Engine.Log.Info("AssetBundleManager>>> 加载成功:" + path);
                    }
                    InvokeCallBack(path, true, archive);
                }
            }
        }
        finally
        {
            // A load that died on the way still answers its requests, so the path can be asked for again.
            InvokeCallBack(path, false, null);
            m_CurrentCount--;
            LogCount();
        }
    }

    /// <summary>
    /// Opens the archive's dependencies in the manifest's order, a frame apart: a frame passes after each one opened
    /// before the next, and none after the last, so the archive that needs them goes on in the same frame.
    /// </summary>
    private IEnumerator LoadDependencies(string path, string manifestPath)
    {
        var folder = FolderOf(path);
        var names = m_ManifestKV[manifestPath].GetAllDependencies(FileOf(path));
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (name == "comm.abpack" && m_LoadedKV.ContainsKey(SharedArchive)) continue;
            var dependency = InFolder(folder, name).ToLowerInvariant();
            if (debug) Engine.Log.Info("AssetBundleManager>>> 加载依赖:" + dependency);
            if (m_LoadedKV.ContainsKey(dependency) || GetFileRealUrl(dependency) is null) continue;
            var archive = OpenFile(dependency);
            if (archive is not null)
            {
                m_LoadedKV[dependency] = archive;
                if (debug) Engine.Log.Info("AssetBundleManager>>> 加载依赖成功:" + dependency);
            }
            else if (debug)
            {
                Engine.Log.Warning("AssetBundleManager>>> 加载失败:" + dependency);
            }
            if (i < names.Length - 1) yield return null;
        }
    }

    private void EnsureManifest(string manifestPath)
    {
        if (m_ManifestKV.ContainsKey(manifestPath)) return;
        var archive = OpenFile(manifestPath);
        if (archive is not null) StoreManifest(manifestPath, archive);
    }

    private void StoreManifest(string manifestPath, PackedArchive archive)
    {
        var manifest = archive.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
        archive.Unload(false);
        if (manifest is null) return;
        m_ManifestKV[manifestPath] = manifest;
        if (debug) Engine.Log.Info("AssetBundleManager>>>>> 加载Manifest成功 :" + manifestPath);
    }

    /// <summary>Reads an archive file whole and opens it from its bytes; null when missing or not an archive.</summary>
    private PackedArchive? OpenFile(string path)
    {
        var file = GetFileRealUrl(path);
        if (file is null) return null;
        try
        {
            var archive = PackedArchive.Open(File.ReadAllBytes(file), path);
            // Every page draws from the shared atlases soon after: they decode on workers meanwhile.
            if (path == SharedArchive) archive?.DecodeImagesAhead();
            return archive;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"AssetBundleManager>>> 加载失败:{path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Answers the waiting requests for <paramref name="name"/>, the latest first, and drops them.</summary>
    private void InvokeCallBack(string name, bool isSuccess, PackedArchive? archive)
    {
        for (var i = m_LoadingAssets.Count - 1; i >= 0; i--)
        {
            var waiting = m_LoadingAssets[i];
            if (waiting.name != name) continue;
            m_LoadingAssets.RemoveAt(i);
            if (isSuccess) Engine.InvokeLogged(waiting.onSuccess, archive!);
            else Engine.InvokeLogged(waiting.onFailed);
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single && disposeAssetsOnSceneLoad) DisposeAll();
    }

    private void LogCount()
    {
        if (debug) Engine.Log.Info("AssetBundleManager>>>>> Load CurrentCount :" + m_CurrentCount);
    }



    private static string FolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>A dependency's path: beside the archive (an archive at the top level has no folder part).</summary>
    private static string InFolder(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;

    private static string FileOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}

using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using EngineSprite = Kelvane.Engine.Assets.Sprite;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// The process-wide loader and cache of loose asset files: images (as a texture or one sprite), sprite sheets,
/// audio clips, texts and bytes, named by a relative url and a path kind. A downloaded copy in the data directory
/// overrides the installed one. Loaded records are shared by key until released; failures are remembered until
/// forgotten. Callbacks run on the main thread, inside the call for answers from the tables, else on later frames.
/// </summary>
[LuaBound]
public sealed partial class ResManager : SingleInstanceBehaviour<ResManager>
{
    public const string ObjectName = "[ResManager]";

    internal readonly Dictionary<string, Asset> m_LoadedKV = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Asset> m_LoadFailedKV = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Asset> m_LoadingAssets = new(StringComparer.Ordinal);
    internal int m_CurrentCount;

    /// <summary>Inserted between a base directory and a record's url (a sub app's folder and "/").</summary>
    public string searchPath = "";

    public bool disposeAssetsOnSceneLoad = true;

    /// <summary>Try the reversed ".txt" copy of a file first.</summary>
    public bool priorityLoadEncrypted;

    /// <summary>Most loads holding a slot at once; clamped to 1..20 when the manager is created.</summary>
    public int maxLoadingCount = 5;

    /// <summary>Write the progress log lines.</summary>
    public bool debug = true;

    public static ResManager Instance => GetOrCreate(ObjectName);

    public static bool IsInited() => Existing is not null;

    protected override void OnInstanceAwake()
    {
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);
        if (debug) Engine.Log.Info("ResManager>>>>> persistentDataPath :" + Engine.Platform.PersistentDataPath);
    }

    protected override void OnInstanceDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>The loaded record of a key, or null.</summary>
    public Asset? GetAsset(string url, AssetPath path = AssetPath.StreamingAssets) =>
        m_LoadedKV.GetValueOrDefault(path + url);

    /// <summary>Forgets a key in the loaded and failed tables without destroying what it holds.</summary>
    public void RemoveAssetDontDispose(string url, AssetPath path = AssetPath.StreamingAssets)
    {
        m_LoadedKV.Remove(path + url);
        m_LoadFailedKV.Remove(path + url);
    }

    public void RemoveFailedAsset(string url, AssetPath path = AssetPath.StreamingAssets) =>
        m_LoadFailedKV.Remove(path + url);

    public void ClearFailedAssets() => m_LoadFailedKV.Clear();

    /// <summary>Releases a record: destroys its sprites, texture and clip, clears its text and bytes, drops its key.</summary>
    public void DisposeAsset(Asset? asset)
    {
        if (asset is null) return;
        if (asset.path == AssetPath.Resources)
        {
            Unload(asset.SpriteIfMade);
            Unload(asset.texture);
            DestroySprites(asset);
            Unload(asset.audioClip);
        }
        else
        {
            SceneObject.DestroyImmediate(asset.SpriteIfMade);
            DestroySprites(asset);
            SceneObject.DestroyImmediate(asset.texture);
            SceneObject.DestroyImmediate(asset.audioClip);
        }
        asset.text = null;
        asset.bytes = null;
        if (m_LoadedKV.TryGetValue(asset.Key, out var loaded) && loaded == asset) m_LoadedKV.Remove(asset.Key);
        Engine.Log.Info("ResManager>>>>> Dispose Asset:" + asset.url);
    }

    public void DisposeAsset(EngineTexture? texture)
    {
        if (texture is null) return;
        foreach (var asset in m_LoadedKV.Values)
        {
            if (asset.texture != texture) continue;
            DisposeAsset(asset);
            return;
        }
    }

    public void DisposeAsset(EngineSprite? sprite) => DisposeAsset(sprite?.Texture);

    public void DisposeAsset(string url, AssetPath path = AssetPath.StreamingAssets) => DisposeAsset(GetAsset(url, path));

    /// <summary>
    /// Stops every load (they end without callbacks), releases every record not cached (all with
    /// <paramref name="containCache"/>) and forgets the loads in flight and the failures.
    /// </summary>
    public void DisposeAll(bool containCache = false)
    {
        StopAllRoutines();
        m_CurrentCount = 0;
        foreach (var asset in m_LoadedKV.Values.ToArray())
            if (containCache || !asset.cached) DisposeAsset(asset);
        m_LoadingAssets.Clear();
        m_LoadFailedKV.Clear();
    }

    /// <summary>Reverses the bytes in place (the ".txt" copies store files back to front) and returns the array.</summary>
    public static byte[] ReverseBytes(byte[] bytes)
    {
        Array.Reverse(bytes);
        return bytes;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single && disposeAssetsOnSceneLoad) DisposeAll(false);
    }

    private void Unload(Kelvane.Engine.Objects.EngineObject? asset)
    {
        if (asset is not null) Engine.Resources.Unload(asset);
    }

    private static void DestroySprites(Asset asset)
    {
        if (asset.sprites is null) return;
        foreach (var sprite in asset.sprites.Values) SceneObject.DestroyImmediate(sprite);
        asset.sprites = null;
    }
}

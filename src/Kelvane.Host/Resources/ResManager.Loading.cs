/*
 * Fills Asset records from built-in resources or from files, so that requests for the same key
 * share one load and one result. A request is answered from the failed or loaded table, or else
 * runs as a routine that joins the load in flight or starts one. A started load waits for a slot,
 * gets its data, decodes it into the record and reports through a LoadOutcome; the key is then
 * released and the record filed as loaded or failed before its callback runs. The tables and the
 * slot counter are shared by these routines, so they must be consistent at each yield.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Web;
using EngineAudioClip = Kelvane.Engine.Assets.AudioClip;
using EngineSprite = Kelvane.Engine.Assets.Sprite;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;

namespace Kelvane;

public sealed partial class ResManager
{
    /// <summary>
    /// Loads or shares one record: a remembered failure or a loaded record answers at once; a load in flight for
    /// the key is joined (checked at once, then after each fixed step); otherwise a load starts, its first part
    /// inside this call. Exactly one of the callbacks runs.
    /// </summary>
    public void LoadAsset(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed = null)
    {
        // The key is path name plus url, such as "StreamingAssetsui/bg.png". Type, wrap mode and
        // the other settings are not part of it, so a request that differs only in those gets the
        // record loaded first.
        var key = asset.Key;
        if (m_LoadFailedKV.ContainsKey(key))
        {
            Engine.InvokeLogged(onLoadFailed, asset);
            return;
        }
        // The caller receives the stored record, not the one it passed in, so results must be read
        // from the callback's argument.
        if (m_LoadedKV.TryGetValue(key, out var loaded))
        {
            CheckReadonly(loaded, asset, "已加载:");
            Engine.InvokeLogged(onLoaded, loaded);
            return;
        }
        StartRoutine(m_LoadingAssets.ContainsKey(key)
            ? JoinLoad(key, asset, onLoaded, onLoadFailed)
            : Load(asset, onLoaded, onLoadFailed));
    }

    /// <summary>
    /// Waits for the load in flight for <paramref name="key"/>. When that load ended without leaving a result (its
    /// record was released inside its own callback, say), this request loads the key itself, so it still gets
    /// exactly one answer.
    /// </summary>
    private IEnumerator JoinLoad(string key, Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var fixedStep = new WaitForFixedUpdate();
        while (true)
        {
            // Both result tables are read before the in-flight table: a load that has finished is
            // in one of them and no longer in flight, and must be answered rather than started
            // again.
            if (m_LoadFailedKV.ContainsKey(key))
            {
                Engine.InvokeLogged(onLoadFailed, asset);
                yield break;
            }
            if (m_LoadedKV.TryGetValue(key, out var loaded))
            {
                Engine.InvokeLogged(onLoaded, loaded);
                yield break;
            }
            if (!m_LoadingAssets.ContainsKey(key))
            {
                // Waiting for the nested load keeps this routine going until that load has called
                // back; the callbacks are handed over, so nothing is invoked here afterwards.
                yield return Load(asset, onLoaded, onLoadFailed);
                yield break;
            }
            yield return fixedStep;
        }
    }

    /// <summary>
    /// Loads one record. The key counts as in flight from the start, while the load still waits for a slot and
    /// until its decoding is over, so every other request for the key joins this load: one record per key.
    /// </summary>
    private IEnumerator Load(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var key = asset.Key;
        if (m_LoadFailedKV.ContainsKey(key))
        {
            Engine.InvokeLogged(onLoadFailed, asset);
            yield break;
        }
        // Registered before the first yield, so a request that arrives while this load is still
        // queued for a slot joins it instead of queuing a second one.
        m_LoadingAssets[key] = asset;
        var holdsSlot = false;
        try
        {
            while (m_CurrentCount >= maxLoadingCount) yield return null;
            // The wait may have lasted many frames, so the loaded table is read again. Leaving
            // here takes no slot, and the finally block gives back only the key.
            if (m_LoadedKV.TryGetValue(key, out var loaded))
            {
                CheckReadonly(loaded, asset, "ResManager>>>>> 已加载:");
                Engine.InvokeLogged(onLoaded, loaded);
                yield break;
            }
            // The counter and the flag change together with no yield between them, so the finally
            // block lowers the count exactly when this load raised it.
            m_CurrentCount++;
            holdsSlot = true;
            LogCount();
            var outcome = new LoadOutcome();
            yield return asset.path == AssetPath.Resources ? LoadResource(asset, outcome) : LoadFile(asset, outcome);
            // Released before the callback, so a callback that drops the record and asks for the
            // key again starts a new load instead of joining this one, which is ending. The slot
            // stays taken until the finally block: with a limit of 1, a load started in the
            // callback has to wait.
            ReleaseKey(key, asset);
            if (outcome.Ok) HandleLoadedAsset(asset, onLoaded);
            else HandleAssetFail(asset, onLoadFailed);
        }
        finally
        {
            // Every end of a load gives the key and the slot back, a stopped one included.
            ReleaseKey(key, asset);
            if (holdsSlot)
            {
                m_CurrentCount--;
                LogCount();
            }
        }
    }

    /// <summary>
    /// Removes the key only while it still belongs to this record. Load calls this twice, and by
    /// the second call a callback may have started a load of the same key with another record,
    /// whose entry must stay.
    /// </summary>
    private void ReleaseKey(string key, Asset asset)
    {
        if (m_LoadingAssets.TryGetValue(key, out var inFlight) && inFlight == asset) m_LoadingAssets.Remove(key);
    }

    private IEnumerator LoadResource(Asset asset, LoadOutcome outcome)
    {
        var resources = Engine.Resources;
        // A sheet is loaded in one call without waiting. No sprites at all counts as a failure,
        // and of two sprites with the same name the later one is kept.
        if (asset.type == AssetType.Sprites)
        {
            var sprites = resources.LoadAll<EngineSprite>(asset.url);
            if (sprites.Length == 0) yield break;
            asset.sprites = new Dictionary<string, EngineSprite>(StringComparer.Ordinal);
            foreach (var sprite in sprites) asset.sprites[sprite.Name] = sprite;
            outcome.Ok = true;
            yield break;
        }
        var request = resources.LoadAsync(asset.url, ResourceTypeOf(asset.type));
        yield return request;
        outcome.Ok = StoreResource(asset, request.Asset);
    }

    /// <summary>
    /// Matches the wanted type together with the type of the object that arrived. A null or an
    /// object of another type reaches the default case and makes the load fail.
    /// </summary>
    private static bool StoreResource(Asset asset, EngineObject? loaded)
    {
        switch (asset.type, loaded)
        {
            case (AssetType.Sprite, EngineSprite sprite):
                asset.sprite = sprite;
                // The sprite's texture is stored as well, so a sprite record offers both, as it
                // does when decoded from a file.
                asset.texture = sprite.Texture;
                return true;
            case (AssetType.Texture2D, EngineTexture texture):
                asset.texture = texture;
                return true;
            case (AssetType.AudioClip, EngineAudioClip clip):
                asset.audioClip = clip;
                return true;
            case (AssetType.Text, TextAsset text):
                asset.text = text.Text;
                return true;
            case (AssetType.Bytes, TextAsset data):
                asset.bytes = data.Bytes;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Text and Bytes both come from a TextAsset; StoreResource then picks its text or its bytes.
    /// </summary>
    private static Type ResourceTypeOf(AssetType type) => type switch
    {
        AssetType.Sprite => typeof(EngineSprite),
        AssetType.Texture2D => typeof(EngineTexture),
        AssetType.AudioClip => typeof(EngineAudioClip),
        _ => typeof(TextAsset),
    };

    private IEnumerator LoadFile(Asset asset, LoadOutcome outcome)
    {
        if (debug) Engine.Log.Info("ResManager>>>>> Load Start :" + asset.pathName + "->" + asset.url);
        // Leaving early keeps outcome.Ok false, so a refused url is filed as a failed load like a
        // missing file.
        if (!TryFullUrl(asset, asset.url, out var fullUrl)) yield break;
        var names = CandidateNames(fullUrl, plainFirst: asset.type == AssetType.Sprites);
        var fetched = new Fetched();
        // Audio skips the direct read and goes through a web request. Other types do so only when
        // neither name could be read from disk.
        if (asset.type != AssetType.AudioClip && ReadFirstFile(names, fetched))
        {
            if (debug) Engine.Log.Info("ResManager>>>>> Load Success :" + asset.pathName + "->" + asset.url);
            // Gives up the frame between reading and decoding, so the two costs do not fall
            // together.
            yield return null;
        }
        else
        {
            yield return Fetch(names, fetched);
            if (fetched.Bytes is null) yield break;
            if (debug) Engine.Log.Info("ResManager>>>>> Load Success :" + fullUrl);
        }
        yield return Decode(asset, fetched, outcome);
    }

    /// <summary>
    /// Turns the fetched bytes into the result field for the record's type. LoadFile calls it only
    /// once Bytes is set; a case that leaves Ok untouched ends as a failure.
    /// </summary>
    private IEnumerator Decode(Asset asset, Fetched fetched, LoadOutcome outcome)
    {
        var bytes = fetched.Bytes!;
        switch (asset.type)
        {
            case AssetType.Sprite:
            case AssetType.Texture2D:
                outcome.Ok = DecodeImage(asset, fetched.Reversed ? ReverseBytes(bytes) : bytes);
                break;
            case AssetType.AudioClip:
                asset.audioClip = EngineAudioClip.FromEncoded(bytes, asset.url);
                outcome.Ok = asset.audioClip is not null;
                break;
            case AssetType.Text:
                asset.text = Encoding.UTF8.GetString(bytes);
                outcome.Ok = true;
                break;
            case AssetType.Bytes:
                asset.bytes = bytes;
                outcome.Ok = true;
                break;
            case AssetType.Sprites:
                // The ending is compared case-sensitively, so "ui/icons.XML" is refused with a
                // warning.
                if (!asset.url.EndsWith(".xml", StringComparison.Ordinal))
                {
                    Engine.Log.Warning("ResManager>>>>> a sprite sheet url must end in .xml: " + asset.url);
                    break;
                }
                yield return LoadingSpritesByXML(asset, Encoding.UTF8.GetString(bytes), outcome);
                break;
        }
    }

    private bool DecodeImage(Asset asset, byte[] bytes)
    {
        // The texture is named after the file with its extension: "ui/bg.png" gives "bg.png", and
        // a sprite made from it takes the same name.
        var texture = NewTexture(LastSegment(asset.url));
        if (!texture.LoadImage(bytes, asset.textureReadonly))
        {
            // The texture has no owner yet when decoding fails, so it is destroyed here rather
            // than left behind.
            SceneObject.DestroyImmediate(texture);
            return false;
        }
        asset.texture = texture;
        if (asset.type == AssetType.Sprite)
        {
            // A single sprite is clamped whatever the record's warpMode says; that setting applies
            // only to Texture2D records.
            texture.WrapMode = TextureWrapMode.Clamp;
            // The size is read after LoadImage, since the texture was created as 2 by 2 and the
            // rectangle must cover the decoded picture.
            var sprite = EngineSprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height),
                new Vector2(0.5f, 0.5f), 100f, 1, (SpriteMeshType)asset.meshType);
            sprite.Name = texture.Name;
            asset.sprite = sprite;
        }
        else
        {
            texture.WrapMode = (TextureWrapMode)asset.warpMode;
        }
        return true;
    }

    private static EngineTexture NewTexture(string name) => new(2, 2, TextureFormat.RGBA32, mipChain: false) { Name = name };

    private void HandleLoadedAsset(Asset asset, Action<Asset>? onLoaded)
    {
        // Stored before the callback runs, so a request made inside it for the same key is
        // answered at once.
        m_LoadedKV[asset.Key] = asset;
        m_LoadFailedKV.Remove(asset.Key);
        Engine.InvokeLogged(onLoaded, asset);
    }

    private void HandleAssetFail(Asset asset, Action<Asset>? onLoadFailed)
    {
        if (debug) Engine.Log.Warning("ResManager>>>>> Load error :" + asset.pathName + "->" + asset.url);
        // While this entry remains, later requests for the key fail at once without touching the
        // disk or network.
        m_LoadFailedKV[asset.Key] = asset;
        Engine.InvokeLogged(onLoadFailed, asset);
    }

    /// <summary>
    /// Only logs the mismatch. The caller still gets the shared record, with the setting of whoever
    /// loaded it first.
    /// </summary>
    private void CheckReadonly(Asset loaded, Asset asked, string prefix)
    {
        if (loaded.textureReadonly != asked.textureReadonly)
            Engine.Log.Error(prefix + asked.url + ",但textureReadonly不一致!");
    }

    private void LogCount()
    {
        if (debug) Engine.Log.Info("ResManager>>>>> Load CurrentCount :" + m_CurrentCount);
    }

    /// <summary>Base directory + url; false when the url (with the search path) would leave its root.</summary>
    private bool TryFullUrl(Asset asset, string url, out string fullUrl)
    {
        var prefix = asset.useSearchPath ? searchPath : "";
        fullUrl = "";
        // Search path and url are checked as one string, before BaseOf uses them to look at the
        // disk.
        if (!ConfinedPath.IsSafeRelative(prefix + url, out var reason))
        {
            Engine.Log.Warning($"ResManager>>>>> refused url {LogSafe.Text(url)}: {reason}");
            return false;
        }
        fullUrl = BaseOf(asset.path, prefix, url) + url;
        return true;
    }

    /// <summary>The base directory of a file: a copy in the data directory wins over the installed one.</summary>
    private string BaseOf(AssetPath kind, string prefix, string url)
    {
        var downloaded = Engine.Platform.PersistentDataPath + "/" + prefix + url;
        // Either name counts as a downloaded copy, because CandidateNames tries both. This comes
        // before the switch, so the copy wins for whichever path kind was asked.
        if (File.Exists(downloaded) || File.Exists(downloaded + ".txt")) return persistentDataPath + prefix;
        return kind switch
        {
            AssetPath.StreamingAssets => streamingAssetPath + prefix,
            AssetPath.PersistentData => persistentDataPath + prefix,
            AssetPath.TemporaryCache => temporaryCachePath,
            _ => searchPath,
        };
    }

    /// <summary>The two names of a file in the order to try them: plain and reversed ".txt".</summary>
    private (string Url, bool Reversed)[] CandidateNames(string fullUrl, bool plainFirst) =>
        priorityLoadEncrypted && !plainFirst
            ? [(fullUrl + ".txt", true), (fullUrl, false)]
            : [(fullUrl, false), (fullUrl + ".txt", true)];

    /// <summary>
    /// Takes the first name that can be read and records whether it was the reversed one. An empty
    /// file is a hit, since only null means unreadable.
    /// </summary>
    private static bool ReadFirstFile((string Url, bool Reversed)[] names, Fetched fetched)
    {
        foreach (var (url, reversed) in names)
        {
            var bytes = ReadFileBytes(url);
            if (bytes is null) continue;
            fetched.Bytes = bytes;
            fetched.Reversed = reversed;
            return true;
        }
        return false;
    }

    /// <summary>Fetches through web requests: the first name, then the second when the first failed.</summary>
    private static IEnumerator Fetch((string Url, bool Reversed)[] names, Fetched fetched)
    {
        foreach (var (url, reversed) in names)
        {
            // Disposed at the end of each attempt, also when the loop moves on to the second name
            // or leaves with a result.
            using var request = WebRequest.Get(url);
            request.Send();
            while (!request.IsDone) yield return null;
            if (!string.IsNullOrEmpty(request.Error)) continue;
            // A successful reply without data becomes an empty array, because LoadFile takes null
            // Bytes to mean that both names failed.
            fetched.Bytes = request.DownloadHandler?.Data ?? [];
            fetched.Reversed = reversed;
            yield break;
        }
    }

    /// <summary>The bytes of a local file named by a url ("file://" dropped), or null when it cannot be read.</summary>
    internal static byte[]? ReadFileBytes(string url)
    {
        var path = url.Replace("file://", "").Replace("file:///", "");
        try
        {
            // The file can vanish or be locked between the check and the read; the catch turns
            // that into null, so the next name is tried.
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and returns the whole url.
    /// </summary>
    private static string LastSegment(string url) => url[(url.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Iterators cannot have ref or out parameters, so a nested routine reports through this
    /// object. Ok starts false, which makes each early exit a failure.
    /// </summary>
    private sealed class LoadOutcome
    {
        public bool Ok;
    }

    /// <summary>
    /// Carries the result of ReadFirstFile or Fetch to Decode; Bytes stays null until one of them
    /// succeeds.
    /// </summary>
    private sealed class Fetched
    {
        public byte[]? Bytes;
        public bool Reversed;
    }
}

/*
 * Loads one image straight into a new texture, or a sprite over it, without touching the manager's
 * record tables or its count of running loads. Both public methods start the same routine, which
 * picks a directory, fetches the bytes, decodes them and then calls back. Because no record is
 * kept, DisposeAsset and DisposeAll cannot release the results, though DisposeAll does stop a load
 * still running, and then neither callback comes.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Web;
using EngineSprite = Kelvane.Engine.Assets.Sprite;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;

namespace Kelvane;

public sealed partial class ResManager
{
    /// <summary>
    /// Loads an image as a new texture the caller owns; nothing is cached or remembered. The data directory's copy
    /// wins over the installed one. A failure reports the address tried.
    /// </summary>
    public void LoadTexture2DFromStreamingAsset(string url, Action<EngineTexture>? onLoaded, bool isAsyncInIOS = true,
        bool readOnly = true, Action<string>? onLoadFailed = null, bool useSearchPath = true) =>
        StartRoutine(LoadUncached(url, readOnly, useSearchPath, onLoaded, onLoadFailed));

    /// <summary>Loads an image as a readable texture and a sprite over all of it with <paramref name="pivot"/>.</summary>
    public void LoadSpriteFromStreamingAsset(string url, Action<EngineSprite>? onLoaded, Vector2 pivot,
        bool isAsyncInIOS = true, Action<string>? onLoadFailed = null, bool useSearchPath = true, int meshType = 0) =>
        StartRoutine(LoadUncached(url, readOnly: false, useSearchPath, texture =>
        {
            // The rectangle is in pixels, so a 256 x 128 image gives (0, 0, 256, 128), the whole
            // texture.
            var sprite = EngineSprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, 100f, 0,
                (SpriteMeshType)meshType);
            Engine.InvokeLogged(onLoaded, sprite);
        }, onLoadFailed));

    private IEnumerator LoadUncached(string url, bool readOnly, bool useSearchPath, Action<EngineTexture>? onLoaded,
        Action<string>? onLoadFailed)
    {
        var prefix = useSearchPath ? searchPath : "";
        // Prefix and url are checked joined, since the joined text is what gets appended to the
        // base directories below.
        if (!ConfinedPath.IsSafeRelative(prefix + url, out var reason))
        {
            Engine.Log.Warning($"ResManager>>>>> refused url {LogSafe.Text(url)}: {reason}");
            // No address exists yet, so a refusal reports the bare url, unlike the later failures.
            Engine.InvokeLogged(onLoadFailed, url);
            yield break;
        }
        var downloaded = Engine.Platform.PersistentDataPath + "/" + prefix + url;
        // A lone ".txt" copy also selects the data directory. The choice is final: if that copy
        // does not decode, the installed one is not tried.
        var address = (File.Exists(downloaded) || File.Exists(downloaded + ".txt") ? persistentDataPath : streamingAssetPath)
                      + prefix + url;
        var fetched = new Fetched();
        yield return Fetch(CandidateNames(address, plainFirst: false), fetched);
        if (fetched.Bytes is null)
        {
            if (debug) Engine.Log.Warning("ResManager>>>>> LoadTexture2DFromStreamingAsset Fail:" + address);
            Engine.InvokeLogged(onLoadFailed, address);
            yield break;
        }
        var texture = NewTexture(LastSegment(url));
        if (!texture.LoadImage(fetched.Reversed ? ReverseBytes(fetched.Bytes) : fetched.Bytes, readOnly))
        {
            // The texture exists before decoding and nobody else holds it yet, so it must be
            // destroyed here.
            SceneObject.DestroyImmediate(texture);
            Engine.InvokeLogged(onLoadFailed, address);
            yield break;
        }
        texture.WrapMode = TextureWrapMode.Clamp;
        Engine.InvokeLogged(onLoaded, texture);
    }
}

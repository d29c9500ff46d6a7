using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Serialization;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.DynamicImages;

/// <summary>
/// Fills this object's UI image (else its sprite renderer), or a material's texture, from a loose image named by
/// URL under the streaming-assets root, loaded through the resource manager; a ".xml" URL names a sprite sheet
/// shown by <see cref="frameName"/>. On a device set to Chinese the <see cref="cnurl"/> image is used instead.
/// URLs are confined to their root like every resource path; an image that fails to load leaves the picture as
/// it was and logs one warning.
/// </summary>
[LuaBound]
public sealed partial class DynamicAsset : Behaviour
{
    private static readonly string[] s_chinese = ["ChineseSimplified", "ChineseTraditional", "Chinese"];

    /// <summary>Load on the first frame; URL changes before then wait for it.</summary>
    public bool autoLoad;
    public bool textureReadonly = true;
    [ContentField("url")] private string _url = "";
    [ContentField("cnurl")] private string _cnurl = "";
    [ContentField("frameName")] private string _frameName = "";
    /// <summary>Put the texture into <see cref="material"/> instead of showing a sprite.</summary>
    public bool replaceMatTexture;
    public Material? material;
    /// <summary>The texture property set on <see cref="material"/>.</summary>
    public string nameId = Material.MainTexProperty;
    /// <summary>Give <see cref="material"/> back <see cref="prevTex"/> when disabled or cleared.</summary>
    public bool restoreOnDisable;
    public Texture2D? prevTex;
    /// <summary>Mark the loaded record cached, so it survives the resource manager's DisposeAll(false).</summary>
    public bool cacheAsset;
    /// <summary>Release the record when this component is destroyed (only when not cached).</summary>
    public bool autoDisposeAsset;

    /// <summary>The record in use.</summary>
    public ResManager.Asset? asset;

    private Image? _image;
    private bool _started;

    /// <summary>Raised each time an image has been shown after a load.</summary>
    public UIEvent onInited { get; } = new();

    /// <summary>The transparent placeholder shared by every component of the engine.</summary>
    public static Sprite transparentSprite => TransparentSprite.For(GameEngine.Current);

    /// <summary>The image URL, relative to the streaming-assets root (a search-path prefix is dropped).</summary>
    public string url
    {
        get => _url = WithoutSearchPath(_url);
        set
        {
            value = WithoutSearchPath(value ?? "");
            if (value == _url) return;
            _url = value;
            if (_started || !autoLoad) ReloadOrClear(_url);
        }
    }

    /// <summary>The URL used instead on devices whose language is Chinese.</summary>
    public string cnurl
    {
        get => _cnurl = WithoutSearchPath(_cnurl);
        set
        {
            value = WithoutSearchPath(value ?? "");
            if (value == _cnurl) return;
            _cnurl = value;
            if (_started || !autoLoad) ReloadOrClear(_cnurl);
        }
    }

    /// <summary>The sprite of the sheet to show; empty clears the picture.</summary>
    public string frameName
    {
        get => _frameName;
        set
        {
            value ??= "";
            if (value == _frameName) return;
            _frameName = value;
            if (value.Length == 0) RemoveSprite(false);
            else ShowSprite();
        }
    }

    /// <summary>A record for <paramref name="url"/> as this component loads it: a sheet when ".xml" follows its first character.</summary>
    public static ResManager.Asset CreateAsset(string url, bool textureReadonly)
    {
        ArgumentNullException.ThrowIfNull(url);
        var isSheet = url.Length > 1 && url.IndexOf(".xml", 1, StringComparison.Ordinal) >= 0;
        return new ResManager.Asset(url, isSheet ? ResManager.AssetType.Sprites : ResManager.AssetType.Sprite)
        {
            textureReadonly = textureReadonly,
            warpMode = (int)TextureWrapMode.Clamp,
            meshType = (int)SpriteMeshType.FullRect,
        };
    }

    /// <summary>Shows the image of <see cref="url"/>, from the loaded record when there is one, else after loading it.</summary>
    public void LoadSprite()
    {
        if (string.IsNullOrEmpty(url))
        {
            RemoveSprite(false);
            return;
        }
        if (s_chinese.Contains(Engine.Platform.SystemLanguage) && !string.IsNullOrEmpty(cnurl)) _url = cnurl;
        var manager = ResManager.Instance;
        if (manager.GetAsset(_url) is { } loaded)
        {
            Use(loaded);
            return;
        }
        var wanted = _url;
        manager.LoadAsset(CreateAsset(wanted, textureReadonly), OnLoaded, failed => OnFailed(failed.url));
    }

    /// <summary>Puts the record's picture on the target; nothing without a record.</summary>
    public void ShowSprite()
    {
        if (asset is null) return;
        if (replaceMatTexture)
        {
            if (IsAlive(material) && asset.texture is { } texture) material.SetTexture(nameId, texture);
            return;
        }
        var picture = PictureOf(asset);
        if (IsAlive(_image)) _image.Sprite = picture;
        else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = picture;
    }

    /// <summary>Clears the picture (the placeholder on a UI image) and, with <paramref name="dispose"/>, releases the record.</summary>
    public void RemoveSprite(bool dispose)
    {
        if (!replaceMatTexture)
        {
            if (IsAlive(_image)) _image.Sprite = transparentSprite;
            else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = null;
        }
        else if (IsAlive(material) && restoreOnDisable)
        {
            material.SetTexture(nameId, prevTex);
        }
        if (!dispose || asset is null || !ResManager.IsInited()) return;
        ResManager.Instance.DisposeAsset(asset);
        asset = null;
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (IsAlive(_image) && !IsAlive(_image.Sprite)) _image.Sprite = transparentSprite;
    }

    protected override void Start()
    {
        _started = true;
        if (autoLoad) LoadSprite();
    }

    protected override void OnDisable()
    {
        if (replaceMatTexture && restoreOnDisable && IsAlive(material)) material.SetTexture(nameId, prevTex);
    }

    protected override void OnDestroy()
    {
        if (!cacheAsset && autoDisposeAsset) RemoveSprite(true);
    }

    /// <summary>A sheet's frame by name, nothing for a sheet without one, else the whole image.</summary>
    private Sprite? PictureOf(ResManager.Asset record)
    {
        if (record.sprites is { } sheet && sheet.TryGetValue(_frameName, out var frame)) return frame;
        if (_url.Contains(".xml", StringComparison.OrdinalIgnoreCase)) return null;
        return record.sprite;
    }

    private void ReloadOrClear(string changed)
    {
        if (changed.Length > 0) LoadSprite();
        else RemoveSprite(false);
    }

    private void OnLoaded(ResManager.Asset loaded)
    {
        if (IsGone) return;
        if (string.IsNullOrEmpty(_url)) RemoveSprite(false);
        else if (loaded.url == _url) Use(loaded);
    }

    private void OnFailed(string failedUrl)
    {
        if (IsGone) return;
        Engine.Log.Warning($"DynamicAsset>> image \"{failedUrl}\" could not be loaded for {SceneObject.Name}; the previous picture stays");
    }

    private void Use(ResManager.Asset record)
    {
        asset = record;
        if (cacheAsset) record.cached = true;
        ShowSprite();
        onInited.Invoke();
    }

    private static string WithoutSearchPath(string value)
    {
        if (value.Length == 0 || !ResManager.IsInited()) return value;
        var prefix = ResManager.Instance.searchPath;
        return prefix.Length > 0 && value.StartsWith(prefix, StringComparison.Ordinal) ? value[prefix.Length..] : value;
    }
}

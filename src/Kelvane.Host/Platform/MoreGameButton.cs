/*
 * Drives a cross-promotion button whose art and promoted icon paths come from the more-games
 * service. Start finds the child images, registers the object's name for SDK messages and calls
 * Show, which refreshes the art and restarts the CycleIcons routine; re-enabling the object or a
 * finished download calls Show again. CycleIcons picks an index, reports it, fades the old icon
 * out, loads the new one and fades it in. Click reads the index that the cycle last stored, so
 * m_showingIconIndex links the two.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Audio;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Tweens;
using Kelvane.Engine.UI;
using Kelvane.Engine.Web;

namespace Kelvane;

/// <summary>
/// The cross-promotion button: shows the button art the more-games service supplies and cycles through the
/// promoted apps' icons, cross-fading every 5 s; reports shows, icon changes and clicks back to the service.
/// </summary>
[LuaBound]
public sealed class MoreGameButton : Behaviour
{
    public const string ObjectName = "[MoreGameButton]";

    /// <summary>
    /// A full turn is longer than this: with two or more icons it is a 0.3 s fade, the load time,
    /// then these 5 s.
    /// </summary>
    private const float CycleSeconds = 5f;
    private const float FadeSeconds = 0.3f;

    /// <summary>
    /// Sprites loaded from icon files, looked up by path. Disabling the button leaves them here, so
    /// a later cycle does not load the same file again.
    /// </summary>
    private readonly List<IconSprite> _cache = [];
    private Image? _background;
    private Image? _front;
    private Image? _icon;
    private List<string>? _iconPaths;
    private Routine? _iconRoutine;

    /// <summary>Applied to the background and icon images.</summary>
    public Material? material;

    public AudioClip? clickSound;

    public int m_iconIndex;

    /// <summary>
    /// -1 means no icon has been picked since the last reset. PickIndex then accepts any draw, and
    /// Click reports 0.
    /// </summary>
    public int m_showingIconIndex = -1;

    public event Action? OnMoreGameAppear;

    public event Action? OnMoreGameDisappear;

    public event Action? OnMoreGameButtonClicked;

    /// <summary>
    /// A subscriber here takes over the click: the plain event, the report to the service and the
    /// click sound are then skipped.
    /// </summary>
    public event Action<int>? OnMoreGameButtonClickedWithIndex;

    /// <summary>Places the resource "[MoreGameButton]" at local position zero and scale one.</summary>
    public static SceneObject? ShowMoreGameBtn()
    {
        var button = Templates.Instantiate(GameEngine.Current.Resources.Load<TemplateAsset>(ObjectName));
        if (button is null) return null;
        button.Transform.LocalPosition = Vector3.Zero;
        button.Transform.LocalScale = Vector3.One;
        return button;
    }

    /// <summary>
    /// Runs before Start, which registers this name with the SDK, so the registered name does not
    /// depend on what the instantiated copy was called.
    /// </summary>
    protected override void Awake() => SceneObject.Name = ObjectName;

    protected override void Start()
    {
        var hub = PluginManager.Instance;
        hub.analyticsPlugin.SendEvent("moregame_show", new Dictionary<string, string> { ["show"] = "yes" });
        _background = Transform.Find("BgImage")?.SceneObject.GetComponent<Image>();
        _front = Transform.Find("FrontImage")?.SceneObject.GetComponent<Image>();
        var iconButton = Transform.Find("IconButton")?.SceneObject;
        _icon = iconButton?.GetComponent<Image>();
        if (_front is not null)
        {
            // Hidden until UpdateButtonArt has a sprite for it, and closed to raycasts so that it
            // cannot take clicks meant for the icon.
            _front.Enabled = false;
            _front.RaycastTarget = false;
        }
        if (_icon is not null)
        {
            // The icon's image is the button's hit area: it takes clicks from the start, icons or not.
            _icon.RaycastTarget = true;
            _icon.Transform.LocalScale = Vector3.One;
            _icon.Transform.LocalPosition = Vector3.Zero;
            if (material is not null) _icon.Material = material;
        }
        if (_background is not null && material is not null) _background.Material = material;
        if (iconButton?.Transform is RectTransform rect) rect.AnchoredPosition = Vector2.Zero;
        hub.moreGame.setReceiverName(SceneObject.Name);
        iconButton?.GetComponent<Button>()?.OnClick.AddListener(Click);
        Show();
    }

    protected override void OnEnable()
    {
        // The first enable comes before Start has found the images, so _front is still null and
        // Start makes the first Show call. Later enables restart the cycle that OnDisable stopped.
        if (_front is not null) Show();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        _iconRoutine = null;
        m_iconIndex = 0;
        m_showingIconIndex = -1;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        _iconPaths = null;
    }

    /// <summary>
    /// New files may change both the art and the icon list, so everything is read again and the
    /// cycle starts over.
    /// </summary>
    [MessageReceiver]
    public void OnMoreGameDownloadImagesFinished(string message) => Show();

    [MessageReceiver]
    public void OnMoreGameDidAppear(string message) => OnMoreGameAppear?.Invoke();

    [MessageReceiver]
    public void OnMoreGameDidDisappear(string message) => OnMoreGameDisappear?.Invoke();

    public void Show()
    {
        Engine.Log.Info(">>>>>>Show More Games");
        UpdateButtonArt();
        // The old cycle must stop first, or two routines would change the same icon and index.
        _iconRoutine?.Stop();
        m_iconIndex = 0;
        m_showingIconIndex = -1;
        _iconPaths = PluginManager.Instance.moreGame.getIconsPath();
        // An inactive object starts no routine here; OnEnable calls Show again once it is active.
        if (IsActiveAndEnabled) _iconRoutine = StartRoutine(CycleIcons());
    }

    public void Click()
    {
        // Clamps the "nothing shown yet" value, so -1 becomes 0 while 3 stays 3.
        var index = Math.Max(m_showingIconIndex, 0);
        Engine.Log.Info(">>>>>>>>>>>>>>Clicked More Game Button, index2:" + index);
        if (OnMoreGameButtonClickedWithIndex is not null)
        {
            OnMoreGameButtonClickedWithIndex(index);
            return;
        }
        OnMoreGameButtonClicked?.Invoke();
        PluginManager.Instance.moreGame.clickedMoreGameButton(index);
        if (clickSound is not null && Camera.Main is { } camera)
            AudioSource.PlayClipAtPoint(clickSound, camera.Transform.Position);
    }

    private void UpdateButtonArt()
    {
        var path = PluginManager.Instance.moreGame.getButtonImagePath();
        // An image file at the path wins. If it is unreadable, a bundled resource with the same
        // base name is tried, so "/data/btn.png" falls back to "btn". The two sources use
        // different pivots.
        var sprite = SpriteFromFile(path, new Vector2(0.285f, 0.285f)) ?? SpriteFromResource(path, new Vector2(0.5f, 0.5f));
        // Without new art the front image keeps its present state: hidden on a first run, or
        // showing the earlier sprite.
        if (sprite is null || _front is null) return;
        _front.Sprite = sprite;
        _front.Color = Color.White;
        _front.Enabled = true;
        if (_background is not null) _background.Color = Color.White;
    }

    private IEnumerator CycleIcons()
    {
        // The field is read again on each turn, so clearing it in OnDestroy also ends the loop. A
        // null or empty list never enters it, which keeps PickIndex from being asked for an index
        // out of zero.
        while (_iconPaths is { Count: > 0 } icons)
        {
            var index = PickIndex(icons.Count);
            m_iconIndex = index;
            m_showingIconIndex = index;
            // Reported before the load, so the service hears of the change even if the image then
            // fails to load.
            PluginManager.Instance.moreGame.moreGameIconChanged(index);
            var fading = _front?.Sprite is not null && icons.Count >= 2 && _icon is not null;
            if (fading)
            {
                _icon!.FadeTo(0f, FadeSeconds).SetRealTime();
                yield return new WaitForSeconds(FadeSeconds);
            }
            yield return LoadIcon(icons[index]);
            if (_icon is not null)
            {
                // Keeps the alpha the fade-out reached, so the new sprite starts unseen and fades
                // in from there. A single icon has no fade and is set fully opaque.
                _icon.Color = icons.Count >= 2 ? Color.White.WithAlpha(_icon.Alpha) : Color.White;
                if (icons.Count >= 2) _icon.FadeTo(1f, FadeSeconds).SetRealTime();
                _icon.RaycastTarget = true;
            }
            yield return new WaitForSeconds(CycleSeconds);
            // A lone icon has nothing to alternate with, so the routine ends after one pass.
            if (icons.Count < 2) yield break;
        }
    }

    /// <summary>A random index that is not the one on show (drawn again on a repeat).</summary>
    private int PickIndex(int count)
    {
        // With one icon the loop below could never draw a different index once 0 is showing.
        if (count == 1) return 0;
        int index;
        do index = Engine.Random.Range(0, count);
        while (index == m_showingIconIndex);
        return index;
    }

    private IEnumerator LoadIcon(string path)
    {
        // A path that fails the file rule is tried as a resource name; if that fails too, the
        // previous sprite stays.
        if (!NativeFiles.IsReadable(path))
        {
            var fallback = SpriteFromResource(path, new Vector2(1f, 1f));
            if (fallback is not null && _icon is not null) _icon.Sprite = fallback;
            yield break;
        }
        var cached = _cache.Find(c => c.path == path);
        if (cached is not null)
        {
            if (_icon is not null) _icon.Sprite = cached.sprite;
            yield break;
        }
        // The absolute path becomes a file URI, with characters such as spaces escaped.
        using var request = WebRequest.GetTexture(new Uri(path).AbsoluteUri);
        request.Send();
        while (!request.IsDone) yield return null;
        if (!string.IsNullOrEmpty(request.Error) || request.DownloadHandler is not DownloadHandlerTexture { Texture: { } texture })
        {
            Engine.Log.Info("####LoadIconByWWW, error:" + request.Error);
            // Nothing is cached on failure, so the next turn that picks this path tries the load
            // again.
            yield break;
        }
        var sprite = WholeSprite(texture, new Vector2(0.5f, 0.5f));
        _cache.Add(new IconSprite(path, sprite));
        if (_icon is not null) _icon.Sprite = sprite;
        Engine.Log.Info("####LoadIconByWWW: 成功加载Icon精灵");
    }

    private Sprite? SpriteFromFile(string path, Vector2 pivot)
    {
        if (!NativeFiles.IsReadable(path)) return null;
        try
        {
            var texture = Texture2D.FromImage(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
            return texture is null ? null : WholeSprite(texture, pivot);
        }
        catch (IOException ex)
        {
            Engine.Log.Warning("MoreGameButton>> button art unreadable: " + LogSafe.Text(ex.Message));
            // Null sends UpdateButtonArt on to the bundled resource.
            return null;
        }
    }

    private Sprite? SpriteFromResource(string name, Vector2 pivot)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var texture = Engine.Resources.Load<Texture2D>(Path.GetFileNameWithoutExtension(name));
        return texture is null ? null : WholeSprite(texture, pivot);
    }

    private static Sprite WholeSprite(Texture2D texture, Vector2 pivot) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot);
}

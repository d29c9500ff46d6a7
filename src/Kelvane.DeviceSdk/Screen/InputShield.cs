using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane.DeviceSdk.Screen;

/// <summary>
/// Keeps the game's UI from being pressed through a full-screen ad, an alert or the loading view: an invisible
/// hit target over the whole screen on the topmost overlay canvas, kept across scene loads and made on first need.
/// </summary>
internal sealed class InputShield
{
    public const string ObjectName = "[DeviceSdkShield]";

    private SceneObject? _root;

    /// <summary>Turns the shield on or off; it changes at the stand-in's step, before the frame's UI events.</summary>
    public void Set(bool blocking)
    {
        if (!blocking && !EngineObject.IsAlive(_root)) return;
        var root = EngineObject.IsAlive(_root) ? _root : _root = Create();
        if (root.ActiveSelf != blocking) root.SetActive(blocking);
    }

    public void Remove()
    {
        if (EngineObject.IsAlive(_root)) SceneObject.Destroy(_root);
        _root = null;
    }

    private static SceneObject Create()
    {
        var root = SceneObject.CreateWith<RectTransform>(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = short.MaxValue;
        root.AddComponent<GraphicRaycaster>();
        var cover = SceneObject.CreateWith<RectTransform>("Cover");
        var rect = (RectTransform)cover.Transform;
        rect.SetParent(root.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        SceneObject.DontDestroyOnLoad(root);
        return root;
    }
}

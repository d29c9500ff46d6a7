using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas sizes its own rectangle to the screen divided by
/// <see cref="ScaleFactor"/> (which a <see cref="CanvasScaler"/> beside it decides) and scales itself by that factor:
/// overlay canvases sit in screen pixels, camera canvases in front of their camera so that they fill its view.
/// The UI draws its graphics in hierarchy order (later siblings on top). A canvas inside another canvas is part
/// of the outer one. The object needs a <see cref="RectTransform"/> (<c>SceneObject.CreateWith&lt;RectTransform&gt;</c>).
/// </summary>
[LuaBound]
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private Camera? _worldCamera;
    private float _planeDistance = 100f;
    private float _scaleFactor = 1f;
    private int _sortingLayer;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            Refresh();
        }
    }

    /// <summary>The camera a camera canvas fills and hit tests through; for world canvases the camera of hit tests.</summary>
    public Camera? WorldCamera
    {
        get => IsAlive(_worldCamera) ? _worldCamera : null;
        set
        {
            _worldCamera = value;
            Refresh();
        }
    }

    public float PlaneDistance
    {
        get => _planeDistance;
        set
        {
            _planeDistance = value;
            Refresh();
        }
    }

    /// <summary>Screen pixels per canvas unit (set by the canvas scaler).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = value > 0 ? value : 1f;
            Refresh();
        }
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Order among canvases of the same kind: higher draws on top and is hit first.</summary>
    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayer);
        set => _sortingLayer = SortingLayer.NameToID(value);
    }

    public int SortingLayerID
    {
        get => _sortingLayer;
        set => _sortingLayer = (uint)value < (uint)SortingLayer.Names.Count ? value : 0;
    }

    /// <summary>Kept for content; nested canvases are always part of their outer canvas.</summary>
    public bool OverrideSorting { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas above (or at) this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } outer) root = outer;
            return root;
        }
    }

    /// <summary>Fits every canvas and lays out every layout group now, instead of at the next input or drawing phase.</summary>
    public static void ForceUpdateCanvases() => UISystem.For(GameEngine.Current).FitCanvases();

    /// <summary>True when the canvas draws in the screen overlay pass.</summary>
    internal bool DrawsInOverlay => _renderMode == RenderMode.ScreenSpaceOverlay ||
                                    (_renderMode == RenderMode.ScreenSpaceCamera && WorldCamera is null);

    /// <summary>The camera that turns screen points into this canvas's world; null for overlay canvases.</summary>
    internal Camera? EventCamera => DrawsInOverlay ? null : WorldCamera ?? Camera.Main;

    /// <summary>Places and scales the canvas for the current screen, scaler and camera.</summary>
    internal void Refresh()
    {
        if (IsGone || !AwakeDone || !IsRootCanvas || Transform is not RectTransform rect) return;
        if (GetComponent<CanvasScaler>() is { } scaler && scaler.IsActiveAndEnabled && _renderMode != RenderMode.WorldSpace)
            _scaleFactor = scaler.ComputeScaleFactor();
        if (_renderMode == RenderMode.WorldSpace) return;

        var screen = new Vector2(Math.Max(1, Engine.Platform.ScreenWidth), Math.Max(1, Engine.Platform.ScreenHeight));
        var half = new Vector2(0.5f, 0.5f);
        rect.Place(Vector2.Zero, Vector2.Zero, half, screen / _scaleFactor);
        var camera = WorldCamera;
        if (DrawsInOverlay || camera is null)
        {
            SetPose(rect, new Vector3(screen / 2f, 0), Quaternion.Identity, new Vector3(_scaleFactor, _scaleFactor, 1));
            return;
        }
        var scale = _scaleFactor * camera.OrthographicSize * 2f / screen.Y;
        var eye = camera.Transform;
        SetPose(rect, eye.Position + eye.Forward * _planeDistance, eye.Rotation, new Vector3(scale, scale, scale));
    }

    /// <summary>Writes only what changed, so that an unchanged canvas does not make its whole tree recompute.</summary>
    private static void SetPose(RectTransform rect, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rect.LocalScale != scale) rect.LocalScale = scale;
        if (rect.Rotation != rotation) rect.Rotation = rotation;
        if (rect.Position != position) rect.Position = position;
    }

    protected override void Awake()
    {
        if (RectTransform is null)
            Engine.Log.Warning($"Canvas on '{Name}' needs a rectangle transform; the canvas draws nothing.");
    }

    protected override void OnEnable()
    {
        UISystem.For(Engine).Add(this);
        Refresh();
    }

    protected override void OnDisable() => UISystem.For(Engine).Remove(this);
}

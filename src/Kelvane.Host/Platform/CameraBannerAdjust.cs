using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Squeezes a camera's picture upward while a banner ad shows, so the banner covers a black bar instead of the
/// scene: the bar shows with the banner, and the picture eases to its share and stops there. All live instances
/// are listed so the adjustment can be switched off and on for every camera at once. Scripts add it to a camera
/// object (<c>AddComponent(typeof(CameraBannerAdjust))</c>) and call <see cref="Enable"/> and <see cref="Disable"/>.
/// </summary>
[LuaBound]
public sealed class CameraBannerAdjust : Behaviour
{
    private const float NotchExtraPixels = 34f;
    private const int BarSortingOrder = 9999;


    /// <summary>Also adjust off the phone platforms.</summary>
    public bool debug;

    private Camera? m_Camera;
    private float m_HeightScale = 1f;
    private float m_CurrHeightScale = 1f;
    private float m_OffsetY;

    public static IReadOnlyList<CameraBannerAdjust> instances => Instances;

    /// <summary>The share of the screen the picture keeps (1 without a banner).</summary>
    public float CurrentHeightScale => m_CurrHeightScale;

    /// <summary>The black bar's object, made on first need.</summary>
    public static SceneObject? Bottom => EngineObject.IsAlive(Adjusted.Bottom) ? Adjusted.Bottom : null;

    private static List<CameraBannerAdjust> Instances => Adjusted.Instances;

    /// <summary>The listed instances and the bar of the calling thread's current engine.</summary>
    private static AdjustedCameras Adjusted => GameEngine.Current.Services.Get(static _ => new AdjustedCameras());

    /// <summary>Shows the bar and adjusts every listed camera again.</summary>
    public static void Enable()
    {
        Bottom?.SetActive(true);
        foreach (var instance in Instances)
        {
            if (!IsAlive(instance) || !IsAlive(instance.m_Camera)) continue;
            instance.Enabled = true;
            instance.ApplyMatrix();
        }
    }

    /// <summary>Gives every listed camera its full picture at once and hides the bar.</summary>
    public static void Disable()
    {
        foreach (var instance in Instances)
        {
            if (!IsAlive(instance)) continue;
            instance.Enabled = false;
            if (IsAlive(instance.m_Camera)) instance.m_Camera.ResetProjectionMatrix();
        }
        Bottom?.SetActive(false);
    }

    protected override void Start()
    {
        if (!debug && !Engine.Platform.IsPhone) return;
        m_Camera = GetComponent<Camera>();
        Instances.Add(this);
    }

    protected override void Update()
    {
        if (!IsAlive(m_Camera)) return;
        var hub = PluginManager.Instance;
        if (!hub.CheckAdIsShowed(AdType.AdTypeBannerAds))
        {
            m_HeightScale = 1f;
        }
        else if (m_HeightScale == 1f && Engine.Platform.ScreenHeight > 0)
        {
            var height = hub.adsPlugin.GetBannerSize().Height + (hub.internalSDk.hasNotch() ? NotchExtraPixels : 0f);
            m_HeightScale = 1f - height / Engine.Platform.ScreenHeight;
        }
        if (m_CurrHeightScale == m_HeightScale) return;
        m_CurrHeightScale += (m_HeightScale - m_CurrHeightScale) * Math.Min(1f, Engine.Time.DeltaTime * 3f);
        // The easing only nears its target: within half a pixel it has arrived, and the matrix stays put after.
        if (Math.Abs(m_HeightScale - m_CurrHeightScale) * Math.Max(1, Engine.Platform.ScreenHeight) < 0.5f)
            m_CurrHeightScale = m_HeightScale;
        ApplyMatrix();
    }

    protected override void OnDestroy() => Instances.RemoveAll(i => i == this || !IsAlive(i));

    /// <summary>
    /// From the default projection: the vertical scale times the kept share, the vertical offset raised by the
    /// rest, so the picture fills the upper part of the screen.
    /// </summary>
    private void ApplyMatrix()
    {
        if (!IsAlive(m_Camera)) return;
        m_Camera.ResetProjectionMatrix();
        var projection = m_Camera.ProjectionMatrix;
        projection.M22 *= m_CurrHeightScale;
        projection.M24 += 1f - m_CurrHeightScale;
        m_Camera.ProjectionMatrix = projection;
        m_OffsetY = 1f - m_CurrHeightScale;
        SizeBar();
    }

    /// <summary>The bar fills the strip the picture left free, and shows only while there is one.</summary>
    private void SizeBar()
    {
        var bar = Bottom ?? CreateBar();
        bar.SetActive(m_OffsetY > 0f);
        var image = bar.Transform.Find("__Img__")?.SceneObject.Transform as RectTransform;
        if (image is null) return;
        var platform = Engine.Platform;
        image.SizeDelta = new Vector2(platform.ScreenWidth, m_OffsetY * platform.ScreenHeight);
    }

    private static SceneObject CreateBar()
    {
        var bar = SceneObject.CreateWith<RectTransform>("__BottomCanvas__");
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = BarSortingOrder;
        bar.AddComponent<GraphicRaycaster>();
        SceneObject.DontDestroyOnLoad(bar);
        var child = SceneObject.CreateWith<RectTransform>("__Img__");
        child.Transform.SetParent(bar.Transform, worldPositionStays: false);
        var rect = (RectTransform)child.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
        child.AddComponent<Image>().Color = Color.Black;
        bar.SetActive(false);
        Adjusted.Bottom = bar;
        return bar;
    }

    private sealed class AdjustedCameras
    {
        public List<CameraBannerAdjust> Instances { get; } = [];

        public SceneObject? Bottom;
    }
}

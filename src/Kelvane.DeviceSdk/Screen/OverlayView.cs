/*
 * Mirrors the state of DeviceScreen in a tree of UI objects that is built once and then only
 * adjusted. Sync runs each frame, builds the tree through Parts when it is needed and missing, and
 * hands over to Parts.Show, which places the parts if the layout has changed and then switches
 * groups and texts. Data flows one way, from the screen to the view; no click is handled here.
 * DeviceScreen.Click tests the same OverlayLayout rectangles, so a button must be drawn exactly
 * where the layout puts it. Most setters compare first, so a frame without changes writes little.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.DeviceSdk.Ads;
using Kelvane.Engine;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane.DeviceSdk.Screen;

/// <summary>
/// Shows <see cref="DeviceScreen"/> with the engine's UI on the topmost overlay canvas, kept across scene loads and
/// made when something first shows: banner and native strips, the full-screen ad with its title, countdown bar,
/// seconds and close button, the loading view, the toast, the first alert with its OK button, and the notch.
/// The full-screen parts and the banner take hits, so the game's UI is not pressed through them.
/// </summary>
internal sealed class OverlayView
{
    public const string ObjectName = "[DeviceSdkOverlay]";
    /// <summary>
    /// InputShield gives its canvas this same order, so the sorting order alone does not rank the
    /// two.
    /// </summary>
    public const int SortingOrder = short.MaxValue;

    public static readonly Color32 AdPanel = new(36, 44, 70);
    public static readonly Color32 FullScreenPanel = new(18, 22, 38);
    public static readonly Color32 CloseButton = new(210, 60, 60);
    public static readonly Color32 BarFill = new(250, 200, 60);

    private static readonly Color32 s_barBack = new(90, 96, 120);
    private static readonly Color32 s_text = new(255, 255, 255);
    private static readonly Color32 s_dim = new(0, 0, 0, 140);
    private static readonly Color32 s_toast = new(30, 30, 30, 230);
    private static readonly Color32 s_alert = new(245, 245, 245);
    private static readonly Color32 s_alertText = new(30, 30, 30);
    private static readonly Color32 s_button = new(40, 120, 220);
    private static readonly Color32 s_black = new(0, 0, 0);

    private Parts? _parts;

    /// <summary>Brings the view in line with <paramref name="screen"/>; called once per frame on the main thread.</summary>
    public void Sync(DeviceScreen screen)
    {
        var anything = screen.BannerVisible || screen.NativeVisible || screen.FullScreenAd is not null
                       || screen.LoadingVisible || screen.Toast is not null || screen.Alerts.Count > 0
                       || screen.Layout.Notch;
        // Nothing is built while there is nothing to show. Once the parts exist, Show must still
        // run when everything has ended, because it is what hides the groups again.
        if (!anything && _parts is null) return;
        // The root can be destroyed by other code while this field still refers to it. A new Parts
        // starts with no remembered layout or seconds, so the Show below fills it in completely.
        if (_parts is null || !EngineObject.IsAlive(_parts.Root)) _parts = new Parts();
        _parts.Show(screen);
    }

    public void Remove()
    {
        if (_parts is not null && EngineObject.IsAlive(_parts.Root)) SceneObject.Destroy(_parts.Root);
        // Forgetting the parts lets a later Sync build a new set; a second Remove does nothing.
        _parts = null;
    }

    /// <summary>The UI objects, built once; each group covers the screen so its parts are placed in screen pixels.</summary>
    private sealed class Parts
    {
        private readonly SceneObject _banner, _native, _fullScreen, _loading, _toast, _alert, _notch;
        private readonly Image _bannerPanel, _nativePanel, _fullScreenPanel, _barBack, _barFill, _close, _loadingBox;
        private readonly Image _toastPanel, _alertBox, _alertButton, _notchImage;
        private readonly Text _bannerLabel, _nativeLabel, _title, _seconds, _closeLabel, _reward, _loadingLabel;
        private readonly Text _toastText, _alertText, _alertButtonLabel;
        /// <summary>
        /// The layout the parts were last placed for; null until the first Show, which therefore
        /// always places them. The record struct compares by value, so a change of screen size,
        /// banner size or notch triggers a new placement.
        /// </summary>
        private OverlayLayout? _placedFor;
        /// <summary>
        /// The whole seconds now in the label, kept so that a new string is made only when the
        /// number changes. It starts at -1 so that a first value of 0 also counts as a change.
        /// </summary>
        private int _shownSeconds = -1;

        public Parts()
        {
            Root = SceneObject.CreateWith<RectTransform>(ObjectName);
            Root.AddComponent<Canvas>().SortingOrder = SortingOrder;
            Root.AddComponent<GraphicRaycaster>();
            SceneObject.DontDestroyOnLoad(Root);

            // The groups are made in the order in which OverlayPainter draws the same overlays,
            // from the banner to the notch, and within a group the background comes before what
            // lies on it. Keep that order when adding parts. Toast, countdown bar, notch and
            // labels take no hits, so they do not block what is under them.
            _banner = Group("Banner");
            _bannerPanel = Panel(_banner, "Panel", AdPanel, hits: true);
            _bannerLabel = Label(_banner, "Label", "AD BANNER", s_text);
            _native = Group("Native");
            _nativePanel = Panel(_native, "Panel", AdPanel, hits: true);
            _nativeLabel = Label(_native, "Label", "NATIVE AD", s_text);

            _fullScreen = Group("FullScreenAd");
            _fullScreenPanel = Panel(_fullScreen, "Panel", FullScreenPanel, hits: true);
            _title = Label(_fullScreen, "Title", "", s_text);
            _reward = Label(_fullScreen, "Reward", "REWARD EARNED", BarFill);
            _barBack = Panel(_fullScreen, "CountdownBar", s_barBack, hits: false);
            _barFill = Panel(_fullScreen, "CountdownFill", BarFill, hits: false);
            _seconds = Label(_fullScreen, "Seconds", "", s_text);
            _close = Panel(_fullScreen, "CloseButton", CloseButton, hits: true);
            _closeLabel = Label(_fullScreen, "CloseLabel", "X", s_text);

            _loading = Group("Loading");
            // The dim panel is stretched by its anchors and follows the size of its group, so
            // Place has no entry for it.
            Stretch(Panel(_loading, "Dim", s_dim, hits: true));
            _loadingBox = Panel(_loading, "Box", s_toast, hits: true);
            _loadingLabel = Label(_loading, "Label", "Loading...", s_text);

            _toast = Group("Toast");
            _toastPanel = Panel(_toast, "Panel", s_toast, hits: false);
            _toastText = Label(_toast, "Text", "", s_text);

            _alert = Group("Alert");
            Stretch(Panel(_alert, "Dim", s_dim, hits: true));
            _alertBox = Panel(_alert, "Box", s_alert, hits: true);
            _alertText = Label(_alert, "Message", "", s_alertText);
            _alertButton = Panel(_alert, "OkButton", s_button, hits: true);
            _alertButtonLabel = Label(_alert, "OkLabel", "OK", s_text);

            _notch = Group("Notch");
            _notchImage = Panel(_notch, "Cutout", s_black, hits: false);
        }

        public SceneObject Root { get; }

        public void Show(DeviceScreen screen)
        {
            var layout = screen.Layout;
            if (_placedFor != layout) Place(layout);
            SetActive(_banner, screen.BannerVisible);
            SetActive(_native, screen.NativeVisible);
            ShowFullScreen(screen, layout);
            SetActive(_loading, screen.LoadingVisible);
            SetActive(_toast, screen.Toast is not null);
            if (screen.Toast is { } toast) SetText(_toastText, toast);
            SetActive(_alert, screen.Alerts.Count > 0);
            if (screen.Alerts.Count > 0) SetText(_alertText, screen.Alerts[0]);
            SetActive(_notch, layout.Notch);
        }

        private void ShowFullScreen(DeviceScreen screen, OverlayLayout layout)
        {
            var ad = screen.FullScreenAd;
            // The group is switched before the early return, since without an ad it has to be
            // hidden.
            SetActive(_fullScreen, ad is not null);
            if (ad is null) return;
            SetText(_title, ad.Type switch
            {
                AdTypeIds.Rewarded => "REWARDED AD",
                AdTypeIds.CrossPromo => "CROSS PROMOTION",
                _ => "INTERSTITIAL AD",
            });
            var remaining = screen.Ads.FullScreenRemaining;
            var seconds = (int)Math.Ceiling(remaining);
            // Rounded up: from 5 seconds down to just above 4 the label reads 5, and at 0 it is
            // empty.
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _seconds.Value = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "";
            }
            // The reward line is switched on its own object, because it shows only for a rewarded
            // ad that has finished, while the rest of the group shows during the countdown too.
            SetActive(_reward.SceneObject, ad.Phase == AdPhase.Finished && ad.Type == AdTypeIds.Rewarded);
            var share = ad.Seconds > 0 ? Math.Clamp(1f - remaining / ad.Seconds, 0f, 1f) : 1f;
            var bar = layout.CountdownBar;
            // The fill is the one part whose size depends on the ad, so it is placed here and not
            // with the layout. On a 360 x 640 screen the bar is 288 wide; with 2 of 5 seconds left
            // the share is 0.6 and the fill 172.8.
            Place(_barFill, bar with { Width = bar.Width * share });
        }

        private void Place(OverlayLayout layout)
        {
            _placedFor = layout;
            // Repeats OverlayLayout's private Unit so that font sizes grow with the boxes; the two
            // formulas must stay alike.
            var unit = Math.Max(1f, Math.Min(layout.Width, layout.Height) / 360f);
            PlaceWithLabel(_bannerPanel, _bannerLabel, layout.Banner, 14 * unit);
            PlaceWithLabel(_nativePanel, _nativeLabel, layout.Native, 14 * unit);
            Place(_fullScreenPanel, layout.FullScreen);
            Place(_title, new Rect(0, layout.Height * 0.45f, layout.Width, layout.Height * 0.1f), 28 * unit);
            Place(_reward, new Rect(0, layout.Height * 0.35f, layout.Width, layout.Height * 0.08f), 22 * unit);
            Place(_barBack, layout.CountdownBar);
            Place(_seconds, layout.CountdownDigits, 18 * unit);
            PlaceWithLabel(_close, _closeLabel, layout.CloseButton, 22 * unit);
            PlaceWithLabel(_loadingBox, _loadingLabel, layout.Loading, 10 * unit);
            PlaceWithLabel(_toastPanel, _toastText, layout.Toast, 14 * unit);
            var box = layout.Alert;
            Place(_alertBox, box);
            var button = layout.AlertButton;
            // The message gets the space between the button and the top of the box. On a 360 x 640
            // screen the box spans y 240 to 400 and the button ends at 288, which leaves 296 to
            // 388 for the text.
            Place(_alertText, Rect.MinMax(box.X + 12 * unit, button.YMax + 8 * unit, box.XMax - 12 * unit, box.YMax - 12 * unit), 16 * unit);
            PlaceWithLabel(_alertButton, _alertButtonLabel, button, 16 * unit);
            Place(_notchImage, layout.NotchCutout);
        }

        private SceneObject Group(string name)
        {
            var group = SceneObject.CreateWith<RectTransform>(name);
            var rect = (RectTransform)group.Transform;
            rect.SetParent(Root.Transform, worldPositionStays: false);
            Stretch(rect);
            // Groups start hidden, so none appears before Show has placed its parts and switched
            // it on.
            group.SetActive(false);
            return group;
        }

        private static Image Panel(SceneObject group, string name, Color32 color, bool hits)
        {
            var image = Part(group, name).SceneObject.AddComponent<Image>();
            image.Color = color.ToColor();
            image.RaycastTarget = hits;
            return image;
        }

        private static Text Label(SceneObject group, string name, string value, Color32 color)
        {
            var text = Part(group, name).SceneObject.AddComponent<Text>();
            text.Value = value;
            text.Color = color.ToColor();
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            return text;
        }

        private static RectTransform Part(SceneObject group, string name)
        {
            var rect = (RectTransform)SceneObject.CreateWith<RectTransform>(name).Transform;
            rect.SetParent(group.Transform, worldPositionStays: false);
            // With both anchors and the pivot in the bottom left corner, the anchored position and
            // size delta are the part's corner and size in pixels, just as OverlayLayout gives
            // them. Place relies on this.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            return rect;
        }

        private static void Stretch(Graphic graphic) => Stretch(graphic.RectTransform!);

        private static void Stretch(RectTransform rect)
        {
            // Anchors at opposite corners with no extra size make the rectangle equal to its
            // parent's, whatever the screen size.
            rect.AnchorMin = rect.Pivot = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }

        private static void Place(Graphic graphic, Rect area)
        {
            var rect = graphic.RectTransform!;
            if (rect.AnchoredPosition != area.Position) rect.AnchoredPosition = area.Position;
            if (rect.SizeDelta != area.Size) rect.SizeDelta = area.Size;
        }

        private static void Place(Text text, Rect area, float fontSize)
        {
            Place(text, area);
            // Font sizes are whole numbers of at least 1. Math.Round takes halves to the even
            // number, so 10 units at a scale of 1.25 give 12, not 13.
            text.FontSize = Math.Max(1, (int)Math.Round(fontSize));
        }

        private static void PlaceWithLabel(Image panel, Text label, Rect area, float fontSize)
        {
            // Panel and label share one rectangle; the label's centred alignment puts the text in
            // the middle of the panel.
            Place(panel, area);
            Place(label, area, fontSize);
        }

        private static void SetText(Text text, string value)
        {
            if (text.Value != value) text.Value = value;
        }

        private static void SetActive(SceneObject part, bool active)
        {
            if (part.ActiveSelf != active) part.SetActive(active);
        }
    }
}

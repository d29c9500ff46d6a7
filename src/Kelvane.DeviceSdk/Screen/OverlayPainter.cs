/*
 * Redraws the overlays from the current state of DeviceScreen for each draw list it accepts.
 * Contribute calls one method per visible overlay; these take their rectangles from OverlayLayout
 * and all end in Fill, the one place that adds a quad. Text goes the same way, as PixelFont yields
 * a rectangle per lit cell. Call order is stacking order, because a running sequence number is the
 * only part of the draw key that changes. The list is held in a field only while Contribute runs,
 * so the helpers work only when called from there.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.DeviceSdk.Ads;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;

namespace Kelvane.DeviceSdk.Screen;

/// <summary>
/// Draws <see cref="DeviceScreen"/> in the engine's screen overlay pass, above every canvas, with plain coloured
/// quads and the block font: banner and native strips, the full-screen ad with its countdown bar, seconds and
/// close button, the loading view, the toast, the first alert with its OK button, and the notch.
/// </summary>
internal sealed class OverlayPainter(DeviceScreen screen, GameEngine engine) : IDrawContributor
{
    private const int TopLayer = int.MaxValue;

    private static readonly Color32 s_adPanel = new(36, 44, 70);
    private static readonly Color32 s_adEdge = new(250, 200, 60);
    private static readonly Color32 s_fullScreen = new(18, 22, 38, 245);
    private static readonly Color32 s_barBack = new(255, 255, 255, 60);
    private static readonly Color32 s_barFill = new(250, 200, 60);
    private static readonly Color32 s_close = new(210, 60, 60);
    private static readonly Color32 s_text = new(255, 255, 255);
    private static readonly Color32 s_dim = new(0, 0, 0, 140);
    private static readonly Color32 s_toast = new(30, 30, 30, 230);
    private static readonly Color32 s_alert = new(245, 245, 245);
    private static readonly Color32 s_alertText = new(30, 30, 30);
    private static readonly Color32 s_button = new(40, 120, 220);
    private static readonly Color32 s_black = new(0, 0, 0);

    private DrawList? _list;
    private long _sequence;

    public void Contribute(DrawList list)
    {
        // The overlays are laid out in screen pixels, so they go only into the list that belongs
        // to no camera.
        if (list.Camera is not null) return;
        _list = list;
        // Numbering restarts with each list, and the order of the calls below decides what covers
        // what: the alert comes after the toast, the notch last.
        _sequence = 0;
        var layout = screen.Layout;
        // Must stay the same formula as OverlayLayout's private Unit, or text and borders would
        // not scale with their boxes. A 1080 x 1920 screen gives 3; a short side under 360 pixels
        // still gives 1.
        var unit = Math.Max(1f, Math.Min(layout.Width, layout.Height) / 360f);
        if (screen.BannerVisible) Strip(layout.Banner, "AD BANNER", unit);
        if (screen.NativeVisible) Strip(layout.Native, "NATIVE AD", unit);
        if (screen.FullScreenAd is { } ad) FullScreenAd(layout, ad, unit);
        if (screen.LoadingVisible) Loading(layout, unit);
        if (screen.Toast is { } toast) Toast(layout, toast, unit);
        if (screen.Alerts.Count > 0) Alert(layout, screen.Alerts[0], unit);
        if (layout.Notch) Fill(layout.NotchCutout, s_black);
        _list = null;
    }

    private void Strip(Rect area, string label, float unit)
    {
        Fill(area, s_adEdge);
        Fill(Inset(area, 2 * unit), s_adPanel);
        CenteredText(label, area, 2 * unit, s_text);
    }

    private void FullScreenAd(OverlayLayout layout, ShownAd ad, float unit)
    {
        Fill(layout.FullScreen, s_fullScreen);
        var title = ad.Type switch
        {
            AdTypeIds.Rewarded => "REWARDED AD",
            AdTypeIds.CrossPromo => "CROSS PROMOTION",
            _ => "INTERSTITIAL AD",
        };
        var middle = new Rect(0, layout.Height * 0.45f, layout.Width, layout.Height * 0.1f);
        CenteredText(title, middle, 4 * unit, s_text);
        var remaining = screen.Ads.FullScreenRemaining;
        if (ad.Phase == AdPhase.Finished && ad.Type == AdTypeIds.Rewarded)
            CenteredText("REWARD EARNED", new Rect(0, layout.Height * 0.35f, layout.Width, layout.Height * 0.08f), 3 * unit, s_barFill);
        var bar = layout.CountdownBar;
        Fill(bar, s_barBack);
        // The bar fills as time runs out: 30 seconds in all with 7.5 left gives 0.75, and the
        // digits round up to 8. A length of zero counts as done, which also avoids the division.
        var share = ad.Seconds > 0 ? 1f - remaining / ad.Seconds : 1f;
        Fill(bar with { Width = bar.Width * Math.Clamp(share, 0f, 1f) }, s_barFill);
        var seconds = ((int)Math.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
        if (remaining > 0) CenteredText(seconds, layout.CountdownDigits, 3 * unit, s_text);
        var close = layout.CloseButton;
        Fill(close, s_close);
        CenteredText("X", close, Math.Max(1, close.Height / 9), s_text);
    }

    private void Loading(OverlayLayout layout, float unit)
    {
        Fill(layout.FullScreen, s_dim);
        var box = layout.Loading;
        Fill(box, s_toast);
        // The number of lit dots, stepping through 0, 1, 2, 3 every quarter second: at 0.6 seconds
        // it is 2.
        var phase = (int)(engine.Time.UnscaledTime * 4) % 4;
        var dot = box.Width / 8;
        for (var i = 0; i < 3; i++)
        {
            var color = i < phase ? s_barFill : s_barBack;
            // The dots start at -2, -0.5 and 1 dot widths from the centre, which centres the row
            // with half a dot between neighbours.
            Fill(new Rect(box.X + box.Width / 2 + (i - 1.5f) * dot * 1.5f + dot * 0.25f, box.Center.Y - dot / 2, dot, dot), color);
        }
        CenteredText("LOADING", box with { Height = box.Height / 3 }, unit, s_text);
    }

    private void Toast(OverlayLayout layout, string text, float unit)
    {
        var area = layout.Toast;
        Fill(area, s_toast);
        // Only one line is asked for, so longer text is cut and ends in "..."; blank text gives no
        // line and leaves a bare strip.
        var line = PixelFont.Wrap(text, 2 * unit, area.Width - 8 * unit, 1);
        if (line.Count > 0) CenteredText(line[0], area, 2 * unit, s_text);
    }

    private void Alert(OverlayLayout layout, string text, float unit)
    {
        Fill(layout.FullScreen, s_dim);
        var box = layout.Alert;
        Fill(box, s_alert);
        var button = layout.AlertButton;
        var scale = 2 * unit;
        var lines = PixelFont.Wrap(text, scale, box.Width - 16 * unit, 6);
        // Y grows upwards, so lines step down from the top by 7 cells, two of them spacing. In a
        // box 160 units high, six lines end 68 units above its bottom, clear of the button, whose
        // top is at 48.
        var top = box.YMax - 12 * unit;
        foreach (var line in lines)
        {
            Text(line, box.X + (box.Width - PixelFont.Width(line, scale)) / 2, top, scale, s_alertText);
            top -= (PixelFont.GlyphHeight + 2) * scale;
        }
        Fill(button, s_button);
        CenteredText("OK", button, scale, s_text);
    }

    private void CenteredText(string text, Rect area, float scale, Color32 color)
    {
        var width = PixelFont.Width(text, scale);
        var height = PixelFont.GlyphHeight * scale;
        // Text wants the top edge: 10 pixels of text in an area 20 high from y = 0 start at 15 and
        // end at 5.
        Text(text, area.X + (area.Width - width) / 2, area.Y + (area.Height + height) / 2, scale, color);
    }

    private void Text(string text, float left, float top, float scale, Color32 color)
    {
        foreach (var cell in PixelFont.Cells(text, left, top, scale)) Fill(cell, color);
    }

    private void Fill(Rect area, Color32 color)
    {
        // Empty areas add nothing, such as the countdown fill at share 0 or a panel that Inset has
        // shrunk to nothing.
        if (area.Width <= 0 || area.Height <= 0) return;
        var key = new DrawKey(TopLayer, int.MaxValue, 0, _sequence++);
        _list!.AddQuad(key, null, ShaderKind.Sprite,
            new QuadVertex(new Vector3(area.XMin, area.YMin, 0), Vector2.Zero, color),
            new QuadVertex(new Vector3(area.XMin, area.YMax, 0), new Vector2(0, 1), color),
            new QuadVertex(new Vector3(area.XMax, area.YMax, 0), Vector2.One, color),
            new QuadVertex(new Vector3(area.XMax, area.YMin, 0), new Vector2(1, 0), color));
    }

    private static Rect Inset(Rect area, float by) =>
        new(area.X + by, area.Y + by, Math.Max(0, area.Width - 2 * by), Math.Max(0, area.Height - 2 * by));
}

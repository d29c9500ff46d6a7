using System.Numerics;
using Kelvane.DeviceSdk.Ads;
using Kelvane.DeviceSdk.Settings;
using Kelvane.DeviceSdk.Support;
using Kelvane.Engine;

namespace Kelvane.DeviceSdk.Screen;

/// <summary>
/// What the stand-in shows over the game, without drawing it: the ads of <see cref="Ads"/>, toasts one after
/// another, alerts (the first one is on top and waits for its OK button), and the loading view. Clicks reach the
/// alert first, then the full-screen ad's close button; a click elsewhere on a full-screen overlay is swallowed.
/// </summary>
public sealed class DeviceScreen
{
    /// <summary>How long a toast stays, in seconds.</summary>
    public const float ToastSeconds = 2f;

    private readonly GameEngine _engine;
    private readonly DeviceSettings _settings;
    private readonly DeviceTimers _timers;
    private readonly Queue<string> _toasts = new();
    private readonly List<string> _alerts = [];
    private long _toastEndsAt;

    internal DeviceScreen(GameEngine engine, DeviceSettings settings, DeviceTimers timers, AdPresenter ads)
    {
        _engine = engine;
        _settings = settings;
        _timers = timers;
        Ads = ads;
    }

    public AdPresenter Ads { get; }

    public OverlayLayout Layout => new(_engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight,
        _settings.ads.bannerWidth, _settings.ads.bannerHeight, _settings.notch);

    /// <summary>The toast on screen, or null.</summary>
    public string? Toast => _toasts.TryPeek(out var text) ? text : null;

    /// <summary>Alerts waiting to be closed; the first one is on screen.</summary>
    public IReadOnlyList<string> Alerts => _alerts;

    public bool LoadingVisible { get; internal set; }

    public bool BannerVisible => Ads.Banner?.Phase == AdPhase.Showing;

    public bool NativeVisible => Ads.NativeAd?.Phase == AdPhase.Showing;

    /// <summary>The full-screen ad on screen (not while it is still loading), or null.</summary>
    public ShownAd? FullScreenAd => Ads.FullScreen is { Phase: not AdPhase.Loading } ad ? ad : null;

    public void ShowToast(string text)
    {
        if (_toasts.Count == 0) _toastEndsAt = _timers.Now + SecondsToTicks(ToastSeconds);
        _toasts.Enqueue(text);
    }

    public void ShowAlert(string text) => _alerts.Add(text);

    /// <summary>A click at <paramref name="position"/> (screen pixels from the bottom left); true when an overlay took it.</summary>
    public bool Click(Vector2 position)
    {
        var layout = Layout;
        if (_alerts.Count > 0)
        {
            if (layout.AlertButton.Contains(position)) _alerts.RemoveAt(0);
            return true;
        }
        if (FullScreenAd is null) return false;
        if (layout.CloseButton.Contains(position)) Ads.CloseFullScreen();
        return true;
    }

    /// <summary>Moves the toasts on; runs once per frame.</summary>
    internal void Tick()
    {
        while (_toasts.Count > 0 && _timers.Now >= _toastEndsAt)
        {
            _toasts.Dequeue();
            _toastEndsAt += SecondsToTicks(ToastSeconds);
        }
    }

    private static long SecondsToTicks(float seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
}

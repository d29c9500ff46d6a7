using System.Globalization;
using Kelvane.DeviceSdk.Services;
using Kelvane.DeviceSdk.Settings;
using Kelvane.DeviceSdk.Support;
using Kelvane.Engine.Logging;

namespace Kelvane.DeviceSdk.Ads;

/// <summary>
/// The stand-in's ads, without any drawing: which ads are loading or on screen, their countdowns on the engine's
/// real time, and the callbacks they send. One full-screen ad (interstitial, cross-promo or rewarded) at a time;
/// the banner and the native ad stay until removed.
/// </summary>
/// <remarks>
/// Callbacks, each {"ad_type", "error_msg", "ad_id"} unless noted: "OnAdsExpanded" when an ad appears;
/// "OnAdsFailed" instead when its type is set to fail; "OnRewarded" ({"item_name", "amount", "isskipped"}) when a
/// rewarded ad's countdown is over; "OnAdsCollapsed" when a shown ad is closed. An ad removed while still loading
/// sends nothing.
/// </remarks>
public sealed class AdPresenter
{
    private readonly AdSettings _settings;
    private readonly DeviceTimers _timers;
    private readonly ServiceReceiver _receiver;
    private readonly EngineLog _log;
    private readonly Dictionary<int, int> _positions = [];
    private int _nextId;

    internal AdPresenter(AdSettings settings, DeviceTimers timers, ServiceReceiver receiver, EngineLog log)
    {
        _settings = settings;
        _timers = timers;
        _receiver = receiver;
        _log = log;
    }

    public ShownAd? Banner { get; private set; }

    public ShownAd? NativeAd { get; private set; }

    /// <summary>The full-screen ad loading or on screen, if any.</summary>
    public ShownAd? FullScreen { get; private set; }

    /// <summary>While true ("interruptAds"), no ad is shown until "recoveryAds".</summary>
    public bool Interrupted { get; set; }

    /// <summary>The last "setBannerPosition" per ad type; the stand-in draws the banner at the bottom regardless.</summary>
    public IReadOnlyDictionary<int, int> Positions => _positions;

    /// <summary>Seconds left on the full-screen countdown, 0 when none runs.</summary>
    public float FullScreenRemaining => FullScreen?.RemainingAt(_timers.Now) ?? 0f;

    /// <summary>"showAd": true when the ad will show (or is showing), false when none is available.</summary>
    public bool Show(int type)
    {
        if (BehaviourOf(type) is not { } behaviour)
        {
            _log.Warning($"DeviceSdk>> showAd: {type} is not an ad type; nothing is shown.");
            return false;
        }
        if (Interrupted)
        {
            _log.Info($"DeviceSdk>> showAd {AdTypeIds.Name(type)}: ad requests are interrupted, nothing to show");
            return false;
        }
        if (behaviour.Fill == AdFill.NoFill)
        {
            _log.Info($"DeviceSdk>> showAd {AdTypeIds.Name(type)}: no fill");
            return false;
        }
        if (Slot(type) is { } current)
        {
            if (current.Type == type && !AdTypeIds.IsFullScreen(type)) return true;
            _log.Info($"DeviceSdk>> showAd {AdTypeIds.Name(type)}: a {AdTypeIds.Name(current.Type)} ad is on screen");
            return false;
        }
        var ad = new ShownAd(type, NewId(type), behaviour.seconds);
        SetSlot(type, ad);
        ad.Timer = behaviour.Fill == AdFill.Fail
            ? _timers.After(behaviour.showDelay, () => Fail(ad, behaviour))
            : _timers.After(behaviour.showDelay, () => Appear(ad, behaviour));
        _log.Info($"DeviceSdk>> showAd {AdTypeIds.Name(type)}: {ad.Id}");
        return true;
    }

    /// <summary>"removeAd": closes the ad of the type; a rewarded ad closed before its countdown ends pays nothing.</summary>
    public void Remove(int type)
    {
        if (Slot(type) is { } ad && ad.Type == type) Close(ad);
    }

    /// <summary>The close button of the full-screen ad.</summary>
    public void CloseFullScreen()
    {
        if (FullScreen is { } ad) Close(ad);
    }

    public void SetPosition(int type, int position)
    {
        _positions[type] = position;
        _log.Info($"DeviceSdk>> setBannerPosition {AdTypeIds.Name(type)}: {position}");
    }

    private void Appear(ShownAd ad, AdBehaviour behaviour)
    {
        ad.Phase = AdPhase.Showing;
        _log.Info($"DeviceSdk>> {AdTypeIds.Name(ad.Type)} ad {ad.Id} on screen");
        _receiver.Send("OnAdsExpanded", AdPayload(ad, ""));
        if (!AdTypeIds.IsFullScreen(ad.Type)) return;
        ad.EndsAt = _timers.Now + (long)Math.Round(behaviour.seconds * TimeSpan.TicksPerSecond);
        ad.Timer = _timers.After(behaviour.seconds, () => FinishCountdown(ad, behaviour));
    }

    private void FinishCountdown(ShownAd ad, AdBehaviour behaviour)
    {
        ad.Phase = AdPhase.Finished;
        if (ad.Type == AdTypeIds.Rewarded)
        {
            _log.Info($"DeviceSdk>> rewarded ad {ad.Id} watched to the end");
            _receiver.Send("OnRewarded", JsonText.Object(w =>
            {
                w.WriteString("item_name", _settings.rewardItem);
                w.WriteNumber("amount", _settings.rewardAmount);
                w.WriteNumber("isskipped", 0);
            }));
        }
        if (behaviour.autoClose) Close(ad);
    }

    private void Fail(ShownAd ad, AdBehaviour behaviour)
    {
        SetSlot(ad.Type, null);
        var error = behaviour.error.Length > 0 ? behaviour.error : AdTypeIds.FailureText(ad.Type);
        _log.Info($"DeviceSdk>> {AdTypeIds.Name(ad.Type)} ad {ad.Id} failed: {LogText.Safe(error)}");
        _receiver.Send("OnAdsFailed", AdPayload(ad, error));
    }

    private void Close(ShownAd ad)
    {
        ad.Timer?.Dispose();
        SetSlot(ad.Type, null);
        if (ad.Phase == AdPhase.Loading)
        {
            _log.Info($"DeviceSdk>> {AdTypeIds.Name(ad.Type)} ad {ad.Id} removed before it showed");
            return;
        }
        _log.Info($"DeviceSdk>> {AdTypeIds.Name(ad.Type)} ad {ad.Id} closed");
        _receiver.Send("OnAdsCollapsed", AdPayload(ad, ""));
    }

    private AdBehaviour? BehaviourOf(int type) => type switch
    {
        AdTypeIds.Banner => _settings.banner,
        AdTypeIds.Interstitial => _settings.interstitial,
        AdTypeIds.CrossPromo => _settings.crossPromo,
        AdTypeIds.Rewarded => _settings.rewarded,
        AdTypeIds.Native => _settings.native,
        _ => null,
    };

    private ShownAd? Slot(int type) => type switch
    {
        AdTypeIds.Banner => Banner,
        AdTypeIds.Native => NativeAd,
        _ => FullScreen,
    };

    private void SetSlot(int type, ShownAd? ad)
    {
        switch (type)
        {
            case AdTypeIds.Banner:
                Banner = ad;
                break;
            case AdTypeIds.Native:
                NativeAd = ad;
                break;
            default:
                FullScreen = ad;
                break;
        }
    }

    private string NewId(int type) =>
        $"desktop-{AdTypeIds.Name(type)}-{(++_nextId).ToString(CultureInfo.InvariantCulture)}";

    private static string AdPayload(ShownAd ad, string error) => JsonText.Object(w =>
    {
        w.WriteNumber("ad_type", ad.Type);
        w.WriteString("error_msg", error);
        w.WriteString("ad_id", ad.Id);
    });
}

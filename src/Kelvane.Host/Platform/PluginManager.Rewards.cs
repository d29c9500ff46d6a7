using System.Collections;
using Kelvane.Engine.Routines;

namespace Kelvane;

public sealed partial class PluginManager
{
    private const int InterstitialRetries = 5;

    /// <summary>
    /// True while a rewarded ad (or the interstitial that stands in for it) was shown for a request and has not paid
    /// yet. A reward is paid only then, once; the status alone cannot say it, as a collapse resets it.
    /// </summary>
    private bool _rewardPending;

    /// <summary>
    /// Shows a rewarded ad; <paramref name="callback"/> becomes the one-shot reward action. False when the request
    /// gate is closed (one request per second), the network is down (alert) or no ad could be shown (alert).
    /// </summary>
    public bool ShowRewardAdOrShowCrossIfRewardNotReady(Action<string, int, bool>? callback = null)
    {
        if (!PassRewardGate()) return false;
        if (!netAvailable)
        {
            Alert(KeyNoNetwork);
            return false;
        }
        if (callback is not null) OnAdsRewardAction = callback;
        if (!adsPlugin.ShowAd(AdType.AdTypeRewardedAds))
        {
            Alert(KeyLoadingProblem);
            return false;
        }
        rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusRewarding;
        _rewardPending = true;
        Engine.Log.Info("PluginManager>>RequestRewardAdStatusRewarding:" + rewardStatus);
        return true;
    }

    /// <summary>
    /// Shows an interstitial that rewards on closing: <paramref name="callback"/> hears true when it closed, false
    /// when none could be shown (after up to five retries a second apart), it failed while showing, the network is
    /// down or the request gate refused the call (one request per second).
    /// </summary>
    public void ShowInterstitialRewardAd(Action<bool>? callback = null)
    {
        if (!PassRewardGate())
        {
            Single(callback, false, "ShowInterstitialRewardAd");
            return;
        }
        if (!netAvailable)
        {
            Alert(KeyNoNetwork);
            Single(callback, false, "ShowInterstitialRewardAd");
            return;
        }
        if (callback is not null) OnInterstitialRewardAction = callback;
        rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
        {
            rewardStatus = RequestRewardAdStatus.RequestInterstitialReward;
            return;
        }
        StopInterstitialRetry();
        _interstitialRetry = StartRoutine(RetryInterstitial());
    }

    private bool PassRewardGate()
    {
        if (!_rewardGateOpen) return false;
        _rewardGateOpen = false;
        CallAfter(1f, () => _rewardGateOpen = true);
        return true;
    }

    private void StopInterstitialRetry()
    {
        if (_interstitialRetry is null) return;
        _interstitialRetry.Stop();
        _interstitialRetry = null;
        internalSDk.removeLoadingView();
    }

    private IEnumerator RetryInterstitial()
    {
        internalSDk.showLoadingView();
        var pause = new WaitForSeconds(1f);
        for (var attempt = 0; attempt < InterstitialRetries; attempt++)
        {
            yield return pause;
            if (!adsPlugin.ShowAd(AdType.AdTypeInterstitialAds)) continue;
            rewardStatus = RequestRewardAdStatus.RequestInterstitialReward;
            internalSDk.removeLoadingView();
            _interstitialRetry = null;
            yield break;
        }
        internalSDk.removeLoadingView();
        Alert(KeyLoadingProblem);
        var action = OnInterstitialRewardAction;
        Guarded(action is null ? null : () => action(false), "PluginManager>>ShowInterstitialRewardAd 处理有异常:");
        _interstitialRetry = null;
    }
}

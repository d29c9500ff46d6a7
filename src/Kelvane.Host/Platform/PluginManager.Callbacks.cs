/*
 * Turns the SDK's messages into hub state and handler calls. Ad callbacks parse their JSON with
 * TryRead, update _shownAds, rewardStatus and _rewardPending, pause or resume audio, and then
 * raise the hub's notices. A reward is paid while _rewardPending is set, either by OnRewarded or
 * when a substitute interstitial closes, and the flag is cleared before paying. The other
 * callbacks set a flag or pass their text on through Single.
 */
using Kelvane.Content;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Json;
using Kelvane.Engine.Messaging;

namespace Kelvane;

/// <summary>The SDK's inbound callbacks: each takes one text, plain or a JSON object, on the main thread.</summary>
public sealed partial class PluginManager
{
    /// <summary>The only method names the SDK may call on the hub's object.</summary>
    public static readonly IReadOnlyList<string> InboundMethods =
    [
        nameof(OnAdsLoaded), nameof(OnAdsFailed), nameof(OnAdsWillCollapse), nameof(OnAdsCollapsed),
        nameof(OnAdsExpanded), nameof(OnAdsClicked), nameof(OnRewarded), nameof(OnNetworkIsReady),
        nameof(OnUserDataIsReady), nameof(OnRestoreUserDataSuccessfully), nameof(OnRestoreUserDataFailed),
        nameof(NBViewDidShow), nameof(NBViewDidNotShow), nameof(NBViewDidClickCancel), nameof(viewDidClickOK),
        nameof(willShowStoreProductViewController), nameof(dismissedStoreProductViewController),
        nameof(MicrophoneStatusInfo), nameof(OnShareSuccessed), nameof(OnShareFailed), nameof(OnSaveImageSuccessed),
        nameof(OnSaveImageFailed), nameof(OnPickImageFinished), nameof(onPermissionGranted),
        nameof(onPermissionDenied), nameof(OnNeedUpgradeVersion),
    ];

    [MessageReceiver]
    public void OnAdsLoaded(string json) => Engine.Log.Info("PluginManager>>OnAdsLoaded: " + LogSafe.Text(json));

    /// <summary>
    /// Named in InboundMethods, so the SDK may deliver it, but a click changes no state here.
    /// </summary>
    [MessageReceiver]
    public void OnAdsClicked(string json)
    {
    }

    [MessageReceiver]
    public void OnAdsExpanded(string json)
    {
        if (!TryRead(json, out AdClass ad)) return;
        var type = ad.Type;
        // A type this hub does not know would count as a screen ad shown for good and block the resume ads.
        if (type == AdType.AdTypeNone || !Enum.IsDefined(type))
        {
            Engine.Log.Warning("PluginManager>>OnAdsExpanded with an unknown ad type, ignored: " + LogSafe.Text(json));
            return;
        }
        // Only these full-screen types stop the interstitial retry and pause audio; other known
        // types are just recorded and announced.
        if (type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds or AdType.AdTypeRewardedAds)
        {
            if (_interstitialRetry is not null)
            {
                // An ad is now on screen, so a retry still waiting must not go on to ask for
                // another.
                _interstitialRetry.Stop();
                _interstitialRetry = null;
            }
            // Asked before the type is marked as shown below; a repeated notice for an ad already
            // showing does not pause the audio a second time.
            if (!CheckAdIsShowed(type)) PauseAudio(true);
        }
        _shownAds[type] = true;
        RaiseShown(type, ad.ad_id);
    }

    [MessageReceiver]
    public void OnAdsWillCollapse(string json)
    {
        Engine.Log.Info("PluginManager>>OnAdsWillCollapse: " + LogSafe.Text(json));
        if (!TryRead(json, out AdClass ad)) return;
        Guarded(OnAdsWillRemoveHandler, ad.Type, "PluginManager>>OnAdsWillRemoveHandler 处理有异常:");
    }

    [MessageReceiver]
    public void OnAdsCollapsed(string json)
    {
        Engine.Log.Info("PluginManager>>OnAdsCollapsed: " + LogSafe.Text(json));
        if (!TryRead(json, out AdClass ad)) return;
        var type = ad.Type;
        _shownAds[type] = false;
        if (type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds)
        {
            // The order matters in this branch: rewardStatus tells which kind of request the ad
            // served, so it is read before it is reset to None.
            internalSDk.removeLoadingView();
            if (rewardStatus == RequestRewardAdStatus.RequestInterstitialReward)
            {
                // Held in a local so that the lambda calls the same handler that was checked for
                // null.
                var action = OnInterstitialRewardAction;
                Guarded(action is null ? null : () => action(true), "PluginManager>>ShowInterstitialRewardAd 处理有异常:");
            }
            else if (rewardStatus == RequestRewardAdStatus.RequestRewardAdStatusCrossing && _rewardPending)
            {
                // The interstitial stood in for a rewarded ad that failed to play, so closing it
                // earns the fixed "RewardCross" reward of 1. Clearing the flag first keeps a late
                // OnRewarded from paying again.
                _rewardPending = false;
                PayReward("RewardCross", 1, false);
            }
            rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
            PauseAudio(false);
        }
        else if (type == AdType.AdTypeRewardedAds)
        {
            // _rewardPending is left alone here, so an OnRewarded that arrives after the ad has
            // closed is still paid.
            PauseAudio(false);
            rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        }
        RaiseRemoved(type);
    }

    [MessageReceiver]
    public void OnAdsFailed(string json)
    {
        Engine.Log.Info("PluginManager>>OnAdsFailed: " + LogSafe.Text(json) + "   curr_status:" + rewardStatus);
        // Without an error text nothing changes, and a text that matches neither case below is
        // only logged.
        if (!TryRead(json, out AdClass ad) || string.IsNullOrEmpty(ad.error_msg)) return;
        var type = ad.Type;
        if (type == AdType.AdTypeRewardedAds && ad.error_msg == "VIDEO_PLAYBACK_ERROR")
        {
            Engine.Log.Info("PluginManager>>Ad Timeout: VIDEO_PLAYBACK_ERROR");
            // Set before the substitute is tried, so the status stays Failed unless ShowAd
            // succeeds and moves it to Crossing.
            rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            PauseAudio(false);
            _shownAds[AdType.AdTypeRewardedAds] = false;
            if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
            {
                // _rewardPending stays as it was. From here a normal close leads to OnAdsCollapsed
                // and the "RewardCross" payment, while a showing error drops the reward.
                rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusCrossing;
            }
            else
            {
                // No substitute could be shown, so the request ends unpaid and the player is told.
                _rewardPending = false;
                Alert(KeyLoadingProblem);
            }
            RaiseTimeout(AdType.AdTypeRewardedAds);
        }
        else if (type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds
                 && ad.error_msg == "INTERSTITIAL_SHOWING_ERROR")
        {
            Engine.Log.Info("PluginManager>>Ad Timeout: INTERSTITIAL_SHOWING_ERROR");
            // Read before the status is overwritten below, since both the alert and the handler
            // call depend on it.
            var interstitialReward = rewardStatus == RequestRewardAdStatus.RequestInterstitialReward;
            if (interstitialReward || rewardStatus == RequestRewardAdStatus.RequestRewardAdStatusCrossing)
                Alert(KeyLoadingProblem);
            if (interstitialReward)
            {
                // The ad that was to reward died while showing: its request hears that it did not.
                var action = OnInterstitialRewardAction;
                Guarded(action is null ? null : () => action(false), "PluginManager>>ShowInterstitialRewardAd 处理有异常:");
            }
            rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            // Drops the reward that a Crossing interstitial was carrying, so a later collapse or
            // reward notice pays nothing.
            _rewardPending = false;
            PauseAudio(false);
            _shownAds[type] = false;
            RaiseTimeout(type);
        }
    }

    /// <summary>Pays the reward of the pending request, once; an unasked or negative reward is not paid.</summary>
    [MessageReceiver]
    public void OnRewarded(string json)
    {
        Engine.Log.Info("PluginManager>>OnRewards:" + LogSafe.Text(json));
        // Reset even when the payload turns out to be malformed or the reward is refused.
        rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        if (!TryRead(json, out RewardClass reward)) return;
        if (!_rewardPending || reward.amount < 0)
        {
            Engine.Log.Warning("PluginManager>>OnRewarded without a pending reward request: not paid");
            return;
        }
        // Cleared before paying, so a duplicate notice is refused and a new request made while
        // paying keeps its own flag.
        _rewardPending = false;
        // An amount of 0 still counts as a reward and is passed on; any positive isskipped value
        // becomes true.
        PayReward(reward.item_name, reward.amount, reward.isskipped > 0);
    }

    [MessageReceiver]
    public void OnNetworkIsReady(string message)
    {
        // One-shot: the field is emptied before the call, so the callback can register a successor
        // and a second notice does not run the old one again.
        var callback = _networkCallback;
        _networkCallback = null;
        Single(callback, message, nameof(OnNetworkIsReady));
    }

    [MessageReceiver]
    public void OnUserDataIsReady(string message)
    {
        // Taken and cleared first, as for the network callback, so each registration is answered
        // at most once.
        var callback = _userDataCallback;
        _userDataCallback = null;
        Single(callback, message, nameof(OnUserDataIsReady));
    }

    /// <summary>
    /// The handler stays registered, unlike the one-shot callbacks above, so each restore reports
    /// to it.
    /// </summary>
    [MessageReceiver]
    public void OnRestoreUserDataSuccessfully(string message) =>
        Single(OnRestoreUserSuccess, message, nameof(OnRestoreUserSuccess));

    [MessageReceiver]
    public void OnRestoreUserDataFailed(string message) => Single(OnRestoreUserFail, message, nameof(OnRestoreUserFail));

    /// <summary>
    /// The one callback that sets the flag; not shown, cancel and OK all clear it.
    /// </summary>
    [MessageReceiver]
    public void NBViewDidShow(string message) => newsblastIsShow = true;

    [MessageReceiver]
    public void NBViewDidNotShow(string message) => newsblastIsShow = false;

    [MessageReceiver]
    public void NBViewDidClickCancel(string message) => newsblastIsShow = false;

    [MessageReceiver]
    public void viewDidClickOK(string message) => newsblastIsShow = false;

    /// <summary>
    /// Holds isShowRate true until the matching dismissed callback clears it.
    /// </summary>
    [MessageReceiver]
    public void willShowStoreProductViewController(string message) => isShowRate = true;

    [MessageReceiver]
    public void dismissedStoreProductViewController(string message) => isShowRate = false;

    [MessageReceiver]
    public void MicrophoneStatusInfo(string json)
    {
        Engine.Log.Info("PluginManager>>MicrophoneStatusInfo: " + LogSafe.Text(json));
        // A payload without a state is dropped and does not count as a failure, so checking goes
        // on.
        if (!TryRead(json, out MicrophoneStatus info) || string.IsNullOrEmpty(info.state)) return;
        Engine.Log.Info("PluginManager>>info.state: " + LogSafe.Text(info.state));
        switch (info.state)
        {
            case "OK":
                // Sent for each "OK" report with its volume, so the handler may run many times
                // before a blow is recognised.
                Single(OnBlowing, info.volume, nameof(OnBlowing));
                break;
            case "BLOWED":
                Single(OnBlowSuccessfully, nameof(OnBlowSuccessfully));
                break;
            default:
                Engine.Log.Info("PluginManager>>info.error: " + LogSafe.Text(info.error));
                // Any other state ends the check. Stopping comes before the handler, so a handler
                // that starts a new check does not have it stopped straight away.
                StopCheckingMicrophone();
                Single(OnBlowFailed, info.error, nameof(OnBlowFailed));
                break;
        }
    }

    [MessageReceiver]
    public void OnShareSuccessed(string message) => Single(OnShareDidSuccessed, nameof(OnShareDidSuccessed));

    [MessageReceiver]
    public void OnShareFailed(string message) => Single(OnShareDidFailed, nameof(OnShareDidFailed));

    [MessageReceiver]
    public void OnSaveImageSuccessed(string message) => Single(OnImageSaveSuccessed, nameof(OnImageSaveSuccessed));

    [MessageReceiver]
    public void OnSaveImageFailed(string message) => Single(OnImageSaveFailed, nameof(OnImageSaveFailed));

    /// <summary>
    /// The picked image: its path to <see cref="OnPickImageFromAlbum"/>, then its texture (or none when the path
    /// is not an existing regular file within the size cap, or does not decode) to <see cref="OnPickTextureFromAlbum"/>.
    /// </summary>
    [MessageReceiver]
    public void OnPickImageFinished(string message)
    {
        string? path = null;
        if (!string.IsNullOrEmpty(message) && TryRead(message, out PickImageFinished picked) && picked.path.Length > 0)
        {
            // Collapses doubled slashes in one pass: "/sdcard//DCIM/a.png" becomes
            // "/sdcard/DCIM/a.png". The path handler gets this form even if the file later proves
            // unreadable.
            path = picked.path.Replace("//", "/");
            Single(OnPickImageFromAlbum, path, nameof(OnPickImageFromAlbum));
        }
        // The file is read and decoded only if someone wants the texture.
        if (OnPickTextureFromAlbum is null) return;
        // Called with null when there is no path or no usable image, so a waiting caller still
        // learns that the pick has ended.
        Single(OnPickTextureFromAlbum, path is null ? null : ReadAlbumTexture(path), nameof(OnPickTextureFromAlbum));
    }

    /// <summary>
    /// The request code is handed on as the text received, with true for granted; the denied
    /// callback differs only in passing false.
    /// </summary>
    [MessageReceiver]
    public void onPermissionGranted(string requestCode) =>
        Single(OnPermissionAction is null ? null : () => OnPermissionAction(true, requestCode), nameof(OnPermissionAction));

    [MessageReceiver]
    public void onPermissionDenied(string requestCode) =>
        Single(OnPermissionAction is null ? null : () => OnPermissionAction(false, requestCode), nameof(OnPermissionAction));

    /// <summary>
    /// Only the exact text "true" asks for an upgrade; "True", "1" or an empty message gives false.
    /// </summary>
    [MessageReceiver]
    public void OnNeedUpgradeVersion(string message) => Single(OnUpgradeAction, message == "true", nameof(OnUpgradeAction));

    private Texture2D? ReadAlbumTexture(string path)
    {
        try
        {
            // Checked before reading, so a relative path, a link or a file above the 16 MiB cap is
            // never loaded into memory.
            if (!NativeFiles.IsReadable(path))
            {
                Engine.Log.Warning("PluginManager>>picked image refused: " + LogSafe.Text(path));
                return null;
            }
            return Texture2D.FromImage(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file can vanish or be locked after the check above, so a failed read also ends
            // as null instead of an exception.
            Engine.Log.Warning("PluginManager>>picked image unreadable: " + ex.Message);
            return null;
        }
    }

    /// <summary>Reads a JSON payload; a malformed one logs a warning and changes nothing.</summary>
    private bool TryRead<T>(string json, out T record) where T : class, new()
    {
        if (JsonFieldMapper.TryParse<T>(json, out var parsed, out var error) && parsed is not null)
        {
            record = parsed;
            return true;
        }
        Engine.Log.Warning($"PluginManager>>malformed {typeof(T).Name} payload: {LogSafe.Text(error)}");
        // Gives callers a non-null record with default fields even on failure; they must still
        // test the result before using it.
        record = new T();
        return false;
    }
}

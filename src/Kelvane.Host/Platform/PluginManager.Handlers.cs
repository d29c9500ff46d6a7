/*
 * Holds the plugin hub's events and callback properties, with the helpers that call them so that a
 * throwing subscriber is logged instead of breaking the caller. The raise and pay methods split an
 * event's delegate into its subscribers and run each through the parameterless Guarded, which has
 * the only try/catch. Single serves the callback properties and calls the whole delegate as one
 * unit. Calls are synchronous, so a slow subscriber holds up whoever raised it.
 */
using Kelvane.Engine.Assets;

namespace Kelvane;

public sealed partial class PluginManager
{
    // Field-like events subscribe and unsubscribe by compare-and-swap of the delegate, so any thread may do it.
    public event Action<AdType>? OnAdsShowHandler;

    public event Action<AdType, string>? OnAdsShowWithAdIdHandler;

    public event Action<AdType>? OnAdsRemoveHandler;

    public event Action<AdType>? OnAdsWillRemoveHandler;

    public event Action<string, int, bool>? OnAdsRewardHandler;

    public event Action<AdType>? OnAdsShowTimeoutHandler;

    /// <summary>One-shot reward action of the current request: (item name, amount, skipped).</summary>
    public Action<string, int, bool>? OnAdsRewardAction { get; set; }

    /// <summary>
    /// ShowInterstitialRewardAd replaces this only when it is given a callback; after a call with
    /// null, the earlier action is the one that hears false when the last retry fails.
    /// </summary>
    public Action<bool>? OnInterstitialRewardAction { get; set; }

    /// <summary>
    /// Unlike the events above, this is a plain property: assigning replaces the earlier callback,
    /// and += is a read followed by a write, not an atomic step.
    /// </summary>
    public Action<int>? OnBlowing { get; set; }

    public Action? OnBlowSuccessfully { get; set; }

    public Action<string>? OnBlowFailed { get; set; }

    public Action<string>? OnRestoreUserSuccess { get; set; }

    public Action<string>? OnRestoreUserFail { get; set; }

    public Action? OnImageSaveSuccessed { get; set; }

    public Action? OnImageSaveFailed { get; set; }

    public Action? OnShareDidSuccessed { get; set; }

    public Action? OnShareDidFailed { get; set; }

    public Action<string>? OnPickImageFromAlbum { get; set; }

    public Action<Texture2D?>? OnPickTextureFromAlbum { get; set; }

    public Action<bool, string>? OnPermissionAction { get; set; }

    public Action<bool>? OnUpgradeAction { get; set; }

    /// <summary>Calls every subscriber of a list on its own; one that throws is logged and the rest still run.</summary>
    private void Guarded<T>(Action<T>? handlers, T arg, string failureText)
    {
        if (handlers is null) return;
        // Invoking the combined delegate directly would stop at the first exception. The list is a
        // snapshot, so a handler unsubscribed by an earlier one during this pass is still called.
        foreach (var handler in handlers.GetInvocationList())
            Guarded(() => ((Action<T>)handler)(arg), failureText);
    }

    private void Guarded(Action? call, string failureText)
    {
        if (call is null) return;
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Engine.Log.Error(failureText + ex.Message);
        }
    }

    private void RaiseShown(AdType type, string adId)
    {
        Guarded(OnAdsShowHandler, type, "PluginManager>>OnAdsShowHandler 处理有异常:");
        if (OnAdsShowWithAdIdHandler is null) return;
        foreach (var handler in OnAdsShowWithAdIdHandler.GetInvocationList())
            Guarded(() => ((Action<AdType, string>)handler)(type, adId), "PluginManager>>OnAdsShowHandler 处理有异常:");
    }

    /// <summary>
    /// The request's own action runs before the event's subscribers, and an exception in it does
    /// not keep them from hearing of the reward.
    /// </summary>
    private void PayReward(string item, int amount, bool skipped)
    {
        var action = OnAdsRewardAction;
        Guarded(action is null ? null : () => action(item, amount, skipped), "PluginManager>>OnAdsRewardHandler 处理中有异常:");
        if (OnAdsRewardHandler is null) return;
        foreach (var handler in OnAdsRewardHandler.GetInvocationList())
            Guarded(() => ((Action<string, int, bool>)handler)(item, amount, skipped),
                "PluginManager>>OnAdsRewardHandler 处理中有异常:");
    }

    private void RaiseRemoved(AdType type)
    {
        // The will-remove subscribers have all returned or failed before the first remove
        // subscriber runs.
        Guarded(OnAdsWillRemoveHandler, type, "PluginManager>>OnAdsWillRemoveHandler 处理有异常:");
        Guarded(OnAdsRemoveHandler, type, "PluginManager>>OnAdsRemoveHandler 处理有异常:");
    }

    private void RaiseTimeout(AdType type) =>
        Guarded(OnAdsShowTimeoutHandler, type, "PluginManager>>OnAdsShowTimeoutHandler 处理有异常:");

    private void Single(Action? callback, string name) => Guarded(callback, $"PluginManager>>{name} 处理有异常:");

    /// <summary>
    /// A null callback must stay null here: wrapped in a lambda it would pass the null check in
    /// Guarded and log a NullReferenceException.
    /// </summary>
    private void Single<T>(Action<T>? callback, T arg, string name) =>
        Guarded(callback is null ? null : () => callback(arg), $"PluginManager>>{name} 处理有异常:");
}

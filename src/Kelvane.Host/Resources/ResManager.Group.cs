namespace Kelvane;

public sealed partial class ResManager
{
    /// <summary>
    /// Loads several records. Completions refill the array in completion order (a success writes the record it
    /// was handed at the number of completions before it; a failure leaves that entry as it is); after each one
    /// <paramref name="onProgress"/> hears the share done, and at the end <paramref name="onLoaded"/> the array.
    /// </summary>
    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[], float>? onProgress = null)
    {
        var length = assetGroup.Length;
        if (length == 0) return;
        var remaining = length;
        void Completed(Asset? loaded)
        {
            var index = length - remaining;
            remaining--;
            if (loaded is not null) assetGroup[index] = loaded;
            Engine.InvokeLogged(onProgress is null ? null : (float share) => onProgress(assetGroup, share), 1f - (float)remaining / length);
            if (remaining == 0) Engine.InvokeLogged(onLoaded, assetGroup);
        }
        foreach (var asset in assetGroup.ToArray()) LoadAsset(asset, a => Completed(a), _ => Completed(null));
    }
}

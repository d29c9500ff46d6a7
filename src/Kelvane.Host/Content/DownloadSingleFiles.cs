using Kelvane;
using Kelvane.Engine.Objects;

namespace CustomDownloader;

/// <summary>
/// The group downloader, a single component on its own object "[DownloadManager]" that survives scene loads.
/// It fetches many small files into memory and then to disk, keeping at most <see cref="maxLoadingCount"/>
/// transfers running and starting at most one per frame. Each running transfer is an <see cref="Item"/> on a
/// child object named "Item".
/// </summary>
public sealed class DownloadSingleFiles : SingleInstanceBehaviour<DownloadSingleFiles>
{
    public const string ObjectName = "[DownloadManager]";
    public const int MostTransfers = 10;

    private readonly LinkedList<Asset> _allAssets = new();
    private readonly List<Item> _currItems = [];

    /// <summary>One file to fetch: its address, its target path, and what to call when it arrives or fails.</summary>
    public sealed class Asset
    {
        public string _webUrl = "";
        public string _localFile = "";
        public Action<Asset>? onComplete;
        public Action? onError;

        /// <summary>Time-outs, body cap and redirect rule of the transfer; none for the defaults.</summary>
        public Kelvane.Engine.Web.TransferLimits? _limits;
    }

    /// <summary>Most transfers running at once; clamped to 1..10 when the component is created.</summary>
    public int maxLoadingCount = MostTransfers;

    /// <summary>The group downloader of the calling thread's engine, created on first use.</summary>
    public static DownloadSingleFiles Instance => GetOrCreate(ObjectName);

    public static bool IsInited() => Existing is not null;

    /// <summary>Assets waiting for a transfer slot.</summary>
    public int WaitingCount => _allAssets.Count;

    /// <summary>Transfers running (failed ones keep their slot until <see cref="DisposeAll"/>).</summary>
    public int RunningCount => _currItems.Count;

    protected override void OnInstanceAwake()
    {
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, MostTransfers);
    }

    /// <summary>
    /// Queues the assets in order. Each arrival reports <paramref name="onProgress"/> with the share done; the
    /// last one calls <paramref name="onLoaded"/>. The first failure calls <paramref name="onLoadFailed"/> and
    /// the group never reports success after it. An empty group is loaded at once.
    /// </summary>
    public void LoadGroup(List<Asset> assets, Action<List<Asset>>? onLoaded, Action<List<Asset>>? onLoadFailed,
        Action<List<Asset>, float>? onProgress)
    {
        var count = assets.Count;
        var remaining = count;
        var failed = false;
        if (count == 0)
        {
            Engine.InvokeLogged(() => onLoaded?.Invoke(assets));
            return;
        }
        foreach (var asset in assets)
        {
            asset.onComplete = _ =>
            {
                remaining--;
                Engine.InvokeLogged(() => onProgress?.Invoke(assets, 1f - (float)remaining / count));
                if (remaining == 0 && !failed) Engine.InvokeLogged(() => onLoaded?.Invoke(assets));
            };
            asset.onError = () =>
            {
                remaining--;
                if (failed) return;
                failed = true;
                Engine.InvokeLogged(() => onLoadFailed?.Invoke(assets));
            };
            LoadAsset(asset);
        }
    }

    public void LoadAsset(Asset asset) => _allAssets.AddLast(asset);

    /// <summary>Stops the running transfer of the asset at once and removes every waiting entry of it.</summary>
    public void StopLoadAsset(Asset asset)
    {
        for (var i = _currItems.Count - 1; i >= 0; i--)
        {
            var item = _currItems[i];
            if (!IsAlive(item) || item.Asset != asset) continue;
            _currItems.RemoveAt(i);
            SceneObject.DestroyImmediate(item.SceneObject);
        }
        for (var node = _allAssets.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value == asset) _allAssets.Remove(node);
            node = next;
        }
    }

    /// <summary>Cancels everything: the queue is emptied and every item is destroyed with its transfer.</summary>
    public void DisposeAll()
    {
        StopAllRoutines();
        _allAssets.Clear();
        _currItems.Clear();
        for (var i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(Transform.GetChild(i).SceneObject);
    }

    protected override void Update()
    {
        for (var i = _currItems.Count - 1; i >= 0; i--)
        {
            var item = _currItems[i];
            if (!IsAlive(item))
            {
                _currItems.RemoveAt(i);
                continue;
            }
            if (!item.IsComplete) continue;
            _currItems.RemoveAt(i);
            SceneObject.DestroyImmediate(item.SceneObject);
        }
        if (_currItems.Count >= maxLoadingCount || _allAssets.First is not { } first) return;
        _allAssets.RemoveFirst();
        var holder = new SceneObject("Item");
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        var started = holder.AddComponent<Item>();
        _currItems.Add(started);
        started.StartLoad(first.Value);
    }

}

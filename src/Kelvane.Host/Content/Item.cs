using System.Collections;
using Kelvane.Content;
using Kelvane.Engine.Objects;

namespace CustomDownloader;

/// <summary>
/// One transfer of the group downloader: fetches its asset into memory, then writes the file when it does not
/// exist yet (an empty answer makes an empty file). A failed item stays in its slot without completing.
/// </summary>
public sealed class Item : Behaviour
{
    private DownloadSingleFiles.Asset? _asset;
    private SimpleDownload? _downloader;
    private bool _isComplete;

    public DownloadSingleFiles.Asset? Asset => _asset;

    public bool IsComplete => _isComplete;

    public void StartLoad(DownloadSingleFiles.Asset asset)
    {
        _asset = asset;
        StartRoutine(Load(asset));
    }

    protected override void OnDestroy() => _downloader?.Dispose();

    private IEnumerator Load(DownloadSingleFiles.Asset asset)
    {
        var log = Engine.Log;
        log.Info("DownloadSingleFiles>> start load:" + asset._localFile);
        _downloader = new SimpleDownload(asset._webUrl, asset._limits);
        yield return _downloader;
        string? failure = null;
        if (_downloader.isError) failure = _downloader.Error + " from " + LogSafe.Address(asset._webUrl);
        else if (!TryWrite(ContentDisk.For(Engine), asset._localFile, _downloader.Data ?? [], out var writeError))
            failure = writeError;
        _downloader.Dispose();
        if (failure is not null)
        {
            log.Info("DownloadSingleFiles>> error:" + asset._localFile);
            log.Warning("DownloadSingleFiles>> " + failure);
            Engine.InvokeLogged(() => asset.onError?.Invoke());
            yield break;
        }
        Engine.InvokeLogged(() => asset.onComplete?.Invoke(asset));
        log.Info("DownloadSingleFiles>> success:" + asset._localFile);
        _isComplete = true;
    }

    /// <summary>A write that fails (a full disk) leaves no partial file behind.</summary>
    private static bool TryWrite(ContentDisk disk, string file, byte[] bytes, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (!File.Exists(file)) disk.WriteAll(file, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot write " + file + ": " + e.Message;
            try
            {
                File.Delete(file);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                error += " (and cannot remove it: " + cleanup.Message + ")";
            }
            return false;
        }
    }

}

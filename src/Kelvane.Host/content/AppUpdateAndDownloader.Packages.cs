using System.Collections;
using System.Globalization;
using CustomDownloader;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Web;

namespace Kelvane.Content;

/// <summary>Whole-package fetches of sub apps, and single files for the scripts.</summary>
public sealed partial class AppUpdateAndDownloader
{
    private WebRequest? _request;
    private SingleStreamingWebRequest? _customReq;
    private int _totalSize;
    private string _zipMeta = "";

    /// <summary>
    /// Fetches a sub app as one package and unpacks it into "mainappraw/" (version 0 or less: the configured
    /// version); cancels whatever ran before.
    /// </summary>
    public void DownloadSonApp(string name, int version)
    {
        CancelDownload();
        _currentSonApp = name;
        _currentVersion = version <= 0 ? AppConst.wrapVersion : version;
        if (!ConfinedPath.IsAppKey(name))
        {
            Engine.Log.Error("AppUpdateAndDownloader.DownloadSonApp: '" + LogSafe.Text(name) + "' is not an app name");
            RaiseFail(name);
            return;
        }
        StartRoutine(DownloadNextAppZip());
    }

    /// <summary>
    /// One file for the scripts: <paramref name="fileUrl"/> under the version root of the chosen server (a sub
    /// app's leading "mainappraw" folder dropped) into <paramref name="localUrl"/> under the data directory,
    /// fetched beside it and moved into place when complete.
    /// </summary>
    public void DownloadAFile(string app, string fileUrl, string localUrl, Action<float>? onProgress, Action? onComplete,
        Action? onFail, bool isZip)
    {
        _currentSonApp = app;
        if ((fileUrl ?? "").Split('/').Length < 2)
        {
            Engine.Log.Warning("AppUpdateAndDownloader.DownloadAFile: '" + LogSafe.Text(fileUrl) + "' names no folder");
            Call(onFail);
            return;
        }
        StartRoutine(_DownLoad(ServerPathOf(app, fileUrl!), localUrl, onProgress, onComplete, onFail, isZip,
            autoMoveFile: true));
    }

    /// <summary>Disposes the running web request and streaming download, ignoring failures of either.</summary>
    private void DisposeTransfers()
    {
        try
        {
            _customReq?.Dispose();
            _request?.Dispose();
        }
        catch (Exception e)
        {
            Engine.Log.Warning("AppUpdateAndDownloader: " + e.Message);
        }
        _customReq = null;
        _request = null;
    }

    private IEnumerator DownloadNextAppZip()
    {
        var app = _currentSonApp;
        if (!AppConst.UpdateMode)
        {
            yield return new WaitForEndOfFrame();
            RaiseFail(app);
            yield break;
        }
        if (app.Length == 0) yield break;
        var found = false;
        yield return CheckURL(ok => found = ok);
        if (!found) yield break;
        var map = EventMap(app);
        var started = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        ContentServices.Analytics.SendEvent("download_start", map);

        var zip = DataFile(app + ".zip");
        var fetched = false;
        yield return DownloadZip(app + ".zip", zip, 1, 1, ok => fetched = ok);
        var unpacked = false;
        if (fetched && File.Exists(zip)) yield return UnZip(zip, DataFile("mainappraw/"), ok => unpacked = ok);
        string? listText = null;
        if (unpacked) yield return FetchFileList(app, text => listText = text);
        var listUsable = listText is not null && FileList.Parse(listText, app + ".txt", Engine.Log).HasValidLine;
        if (!listUsable || !TryWriteFileList(app, listText!))
        {
            DeleteQuietly(() => File.Delete(zip));
            ContentServices.Analytics.SendEvent("download_fail", map);
            RaiseFail(app);
            yield break;
        }
        foreach (var leftover in new[] { app + "lua.zip", app + ".zip", app + "raw.zip" })
        {
            var file = DataFile(leftover);
            if (!File.Exists(file)) continue;
            DeleteQuietly(() => File.Delete(file));
            yield return null;
        }
        var elapsed = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture) - started;
        ContentServices.Analytics.SendEvent("download_completed", new Dictionary<string, string>
        {
            ["food_id"] = app,
            ["download_time"] = elapsed.ToString(CultureInfo.InvariantCulture),
        });
        ProgressThenComplete(app);
    }

    /// <summary>Full progress, then completion, in a plain method so that both reports go out (see <see cref="FailThenComplete"/>).</summary>
    private void ProgressThenComplete(string app)
    {
        RaiseProgress(1f);
        RaiseComplete(app);
    }

    /// <summary>The share of the overall progress that package <paramref name="step"/> of <paramref name="total"/> covers.</summary>
    public static (float Base, float Span) ProgressShare(int step, int total) => (total, step) switch
    {
        (1, _) => (0f, 1f),
        (3, 1) => (0f, 0.1f),
        (3, 2) => (0.1f, 0.4f),
        (3, 3) => (0.5f, 0.4f),
        (_, 1) when total != 3 => (0f, 0.4f),
        (_, 2 or 3) when total != 3 => (0.5f, 0.4f),
        _ => (0f, 0f),
    };

    /// <summary>Fetches one package with its descriptor check; reports its share of the progress.</summary>
    private IEnumerator DownloadZip(string fileUrl, string localUrl, int step, int total, Action<bool> done)
    {
        var (from, span) = ProgressShare(step, total);
        bool? ok = null;
        yield return _DownLoad(fileUrl, localUrl, p => RaiseProgress(from + span * p), () => ok = true,
            () => ok = false, isZip: true, autoMoveFile: false);
        if (ok == true)
        {
            RaiseProgress(from + span);
            yield return null;
        }
        done(ok == true);
    }

    /// <summary>
    /// The single download: a package is checked against its descriptor (a local copy that matches is kept
    /// without a fetch, a fetched one must match), a file is fetched beside its target and moved into place.
    /// </summary>
    private IEnumerator _DownLoad(string fileUrl, string localUrl, Action<float>? onProgress, Action? onComplete,
        Action? onFail, bool isZip, bool autoMoveFile)
    {
        Engine.Log.Info("Download..." + LogSafe.Text(fileUrl) + "   " + LogSafe.Text(localUrl));
        var server = CurrentServer;
        var reason = "no server";
        var local = "";
        if (server is null || !ConfinedPath.IsSafeRelative(fileUrl, out reason) ||
            !ConfinedPath.TryConfine(Engine.Platform.PersistentDataPath, localUrl, out local, out reason))
        {
            Engine.Log.Error("AppUpdateAndDownloader: refused download of " + LogSafe.Text(fileUrl) + " to " +
                             LogSafe.Text(localUrl) + " (" + reason + ")");
            Call(onFail);
            yield break;
        }
        var path = GetResRootPath(_currentVersion) + fileUrl;
        _totalSize = 0;
        PackageDescriptor? descriptor = null;
        if (isZip)
        {
            yield return CheckZipFileMeta(server, path, found => descriptor = found);
            if (descriptor is not null && descriptor.Describes(local))
            {
                Engine.Log.Info("Download...和本地相同:" + LogSafe.Text(localUrl));
                Call(onComplete);
                yield break;
            }
            _totalSize = descriptor?.Size ?? 0;
        }
        var address = ServerAddress.Build(server, path, server.suffix);
        Engine.Log.Info("Download..." + LogSafe.Address(address));
        var target = autoMoveFile ? local + "_" : local;
        if (!TryCreateFolderOf(target))
        {
            Call(onFail);
            yield break;
        }
        _customReq = new SingleStreamingWebRequest(address, target, _totalSize) { OnProgress = onProgress };
        yield return _customReq;
        var failed = _customReq.IsError;
        DisposeTransfers();
        if (!failed && descriptor is not null && !descriptor.Describes(target))
        {
            Engine.Log.Error("AppUpdateAndDownloader: " + LogSafe.Text(fileUrl) + " does not match its descriptor");
            failed = true;
        }
        if (failed)
        {
            DeleteQuietly(() => File.Delete(target));
            Call(onFail);
            yield break;
        }
        if (autoMoveFile && !isZip && File.Exists(target)) DeleteQuietly(() => File.Move(target, local, overwrite: true));
        Call(onComplete);
    }

    /// <summary>Fetches the package's descriptor; it counts only from a 200 answer that parses.</summary>
    private IEnumerator CheckZipFileMeta(ConfigUrls server, string path, Action<PackageDescriptor?> done)
    {
        _request = WebRequest.Get(ServerAddress.Build(server, path + ".txt", server.suffix));
        yield return _request.Send();
        var ok = !_request.IsNetworkError && _request.ResponseCode == 200;
        _zipMeta = ok ? _request.DownloadHandler?.Text ?? "" : "";
        DisposeTransfers();
        done(ok ? PackageDescriptor.TryParse(_zipMeta) : null);
    }

    /// <summary>
    /// Unpacks on a worker job, checking at the end of every frame whether it is done; a failed unpacking
    /// deletes the zip.
    /// </summary>
    private IEnumerator UnZip(string localfile, string dataPath, Action<bool> done)
    {
        var log = Engine.Log;
        var result = false;
        var job = Jobs.Run(() => result = ZipUtility.UnzipFile(localfile, dataPath, log: log));
        while (!job.IsDone) yield return new WaitForEndOfFrame();
        if (!result && File.Exists(localfile)) DeleteQuietly(() => File.Delete(localfile));
        done(result);
    }

    private bool TryCreateFolderOf(string file)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("AppUpdateAndDownloader: cannot create the folder of " + file + ": " + e.Message);
            return false;
        }
    }

    private void Call(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }
}

using System.Collections;
using System.Text;
using CustomDownloader;
using Kelvane.Engine;
using Kelvane.Engine.Jobs;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Web;

namespace Kelvane.Content;

/// <summary>
/// What a package fetcher keeps and does against the content server: its server list and chosen server, the
/// running app and version, its running transfers, and the routine steps (server check, list fetch, package and
/// file downloads, unpacking on a worker) that the updater and the background downloader each run with their own
/// session. Main thread only; the steps are routines yielded by their owner.
/// </summary>
internal sealed class PackageSession(GameEngine engine, string owner)
{
    private const int CheckAttempts = 3;

    private WebRequest? _request;
    private SingleStreamingWebRequest? _customReq;

    public RemoteConfig? Remote { get; set; }

    public ConfigUrls? ChosenServer { get; set; }

    public string CurrentSonApp { get; set; } = "";

    public int CurrentVersion { get; set; } = 1;

    public int TotalSize { get; private set; }

    public string ZipMeta { get; private set; } = "";

    public List<ConfigUrls> BuiltInServers { get; set; } = [];

    public List<ConfigUrls> ChinaServers { get; set; } = [];

    public WorkerJobs Jobs { get; set; } = WorkerJobs.Shared;

    /// <summary>Seconds each server probe may take.</summary>
    public int CheckTimeoutSeconds { get; set; } = 5;

    /// <summary>The server chosen by the last successful check, else the first of the built-in list.</summary>
    public ConfigUrls? CurrentServer => ChosenServer ?? BuiltInList().Servers(false).FirstOrDefault();

    public string GetResRootPath(int version) =>
        ServerAddress.GetResRootPath(version, engine.Platform.Platform == AppPlatform.Android, AppConst.DebugMode);

    public string DataFile(string relative) => engine.Platform.PersistentDataPath.TrimEnd('/') + "/" + relative;

    /// <summary>The built-in list: the regional one in China, else the usual one; the same list serves test mode.</summary>
    public RemoteConfig BuiltInList()
    {
        var servers = ContentServices.Internal.isInCN() ? ChinaServers : BuiltInServers;
        return new RemoteConfig { urls = [.. servers], test_urls = [.. servers] };
    }

    /// <summary>
    /// Finds a server that has <see cref="CurrentSonApp"/> + <paramref name="probeSuffix"/> under the version root:
    /// each usable entry of the mode's list, up to three attempts of 5 s, 1 s apart. The caller reports a failure.
    /// </summary>
    public IEnumerator CheckURL(string probeSuffix, Action<bool> done)
    {
        var app = CurrentSonApp;
        var version = app == AppUpdateAndDownloader.MAINAPP ? AppConst.wrapVersion : CurrentVersion;
        var root = GetResRootPath(version);
        Remote ??= BuiltInList();
        if (!AppConst.config.testLocalUrl && !ContentServices.Internal.isInCN()) TakeServerList();
        foreach (var server in Remote.Servers(AppConst.DebugMode))
        {
            if (server is null || string.IsNullOrEmpty(server.url)) continue;
            if (!server.IsUsable(AppConst.config.allowInsecureHttp, out var reason))
            {
                engine.Log.Warning("CheckURL: skipped server " + LogSafe.Address(server.url) + " (" + reason + ")");
                continue;
            }
            var address = ServerAddress.Build(server, root + app + probeSuffix, server.suffix);
            for (var attempt = 0; attempt < CheckAttempts; attempt++)
            {
                engine.Log.Info("CheckURL:" + LogSafe.Address(address));
                using (var request = ContentRequests.InMemory(address, CheckTimeoutSeconds))
                {
                    yield return request.Send();
                    if (!request.IsNetworkError && request.ResponseCode == 200)
                    {
                        Choose(server);
                        done(true);
                        yield break;
                    }
                    engine.Log.Warning("CheckURL: " + LogSafe.Address(address) + " failed (" +
                                       ContentRequests.Outcome(request) + ")");
                }
                yield return new WaitForSeconds(1f);
            }
        }
        done(false);
    }

    /// <summary>
    /// Fetches the app's list with a cache-busting stamp, and its signature when a key is configured (then a
    /// list without a valid signature is never taken). <paramref name="done"/> gets the parsed list, or none when
    /// the fetch failed or the list holds no valid line (logged).
    /// </summary>
    public IEnumerator FetchFileList(string app, Action<FileList?> done)
    {
        var server = CurrentServer;
        if (server is null)
        {
            done(null);
            yield break;
        }
        var stamp = "ran=" + ServerAddress.CacheStamp(engine.Clock.Now);
        var path = GetResRootPath(CurrentVersion) + app + ".txt";
        var address = ServerAddress.Build(server, path, ServerAddress.Query(server, stamp));
        engine.Log.Info("Download..." + LogSafe.Address(address));
        var key = AppConst.config.fileListPublicKey;
        var timeout = AppConst.config.listTimeoutSeconds;
        // The signature is asked for beside the list rather than after it: one round trip, not two.
        using var listRequest = ContentRequests.InMemory(address, timeout);
        using var signatureRequest = string.IsNullOrEmpty(key)
            ? null
            : ContentRequests.InMemory(ServerAddress.Build(server, path + FileListSignature.Suffix,
                ServerAddress.Query(server, stamp)), timeout);
        var listSent = listRequest.Send();
        var signatureSent = signatureRequest?.Send();
        yield return listSent;
        if (signatureSent is not null) yield return signatureSent;
        var (list, outcome) = Body(listRequest);
        if (list is not null && signatureRequest is not null)
        {
            (var signature, outcome) = Body(signatureRequest);
            if (signature is null || !FileListSignature.Verify(key, list, signature))
            {
                engine.Log.Error("AppUpdateAndDownload>> 更新失败:" + LogSafe.Address(address) +
                                 " (the list's signature is missing or does not verify: " + outcome + ")");
                done(null);
                yield break;
            }
        }
        if (list is null)
        {
            engine.Log.Error("AppUpdateAndDownload>> 更新失败:" + LogSafe.Address(address) + " (" + outcome + ")");
            done(null);
            yield break;
        }
        var text = Encoding.UTF8.GetString(list.AsSpan().StartsWith("\uFEFF"u8) ? list[3..] : list);
        var parsed = FileList.Parse(text, app + ".txt", engine.Log);
        if (!parsed.HasValidLine)
        {
            engine.Log.Error("AppUpdateAndDownload>> 更新失败:" + LogSafe.Address(address) + " (the list has no valid line)");
            done(null);
            yield break;
        }
        done(parsed);
    }

    /// <summary>The body of a finished request's 200 answer, or none; and what happened.</summary>
    private static (byte[]? Body, string Outcome) Body(WebRequest request)
    {
        var ok = !request.IsNetworkError && request.ResponseCode == 200;
        return (ok ? request.DownloadHandler?.Data ?? [] : null, ContentRequests.Outcome(request));
    }

    /// <summary>Fetches one package with its descriptor check, reporting its share of the progress.</summary>
    public IEnumerator DownloadZip(string fileUrl, string localUrl, int step, int total, Action<float> progress,
        Action<bool> done)
    {
        var (from, span) = AppUpdateAndDownloader.ProgressShare(step, total);
        bool? ok = null;
        yield return DownLoad(fileUrl, localUrl, p => progress(from + span * p), () => ok = true, () => ok = false,
            isZip: true, autoMoveFile: false);
        if (ok == true)
        {
            progress(from + span);
            yield return null;
        }
        done(ok == true);
    }

    /// <summary>
    /// The single download: a package is checked against its descriptor (a local copy that matches is kept
    /// without a fetch, a fetched one must match, and the transfer stops at its size); with <paramref
    /// name="autoMoveFile"/> the file is fetched beside its target and moved into place, a move that fails being
    /// a failure. A failure leaves no partial file.
    /// </summary>
    public IEnumerator DownLoad(string fileUrl, string localUrl, Action<float>? onProgress, Action? onComplete,
        Action? onFail, bool isZip, bool autoMoveFile)
    {
        engine.Log.Info("Download..." + LogSafe.Text(fileUrl) + "   " + LogSafe.Text(localUrl));
        var server = CurrentServer;
        var reason = "no server";
        var local = "";
        if (server is null || !ConfinedPath.IsSafeRelative(fileUrl, out reason) ||
            !ConfinedPath.TryConfine(engine.Platform.PersistentDataPath, localUrl, out local, out reason))
        {
            engine.Log.Error(owner + ": refused download of " + LogSafe.Text(fileUrl) + " to " +
                             LogSafe.Text(localUrl) + " (" + reason + ")");
            engine.InvokeLogged(onFail);
            yield break;
        }
        var path = GetResRootPath(CurrentVersion) + fileUrl;
        TotalSize = 0;
        PackageDescriptor? descriptor = null;
        if (isZip)
        {
            yield return CheckZipFileMeta(server, path, found => descriptor = found);
            if (descriptor is not null && descriptor.Describes(local))
            {
                engine.Log.Info("Download...和本地相同:" + LogSafe.Text(localUrl));
                engine.InvokeLogged(onComplete);
                yield break;
            }
            TotalSize = descriptor?.Size ?? 0;
        }
        var address = ServerAddress.Build(server, path, server.suffix);
        engine.Log.Info("Download..." + LogSafe.Address(address));
        var target = autoMoveFile ? local + "_" : local;
        if (!TryCreateFolderOf(target))
        {
            engine.InvokeLogged(onFail);
            yield break;
        }
        _customReq = new SingleStreamingWebRequest(address, target, TotalSize, ContentRequests.Limits(0))
        {
            OnProgress = onProgress,
        };
        yield return _customReq;
        var failed = _customReq.IsError;
        DisposeTransfers();
        if (!failed && descriptor is not null && !descriptor.Describes(target))
        {
            engine.Log.Error(owner + ": " + LogSafe.Text(fileUrl) + " does not match its descriptor");
            failed = true;
        }
        if (!failed && autoMoveFile && !TryMove(target, local)) failed = true;
        if (failed)
        {
            DeleteQuietly(() => File.Delete(target));
            engine.InvokeLogged(onFail);
            yield break;
        }
        engine.InvokeLogged(onComplete);
    }

    /// <summary>Installs fetched packages against the app's list (see <see cref="PackageInstall"/>).</summary>
    public PackageInstall Install(string app, IReadOnlyList<PackageInstall.Package> packages, FileList list) =>
        new(engine.Platform.PersistentDataPath, app, packages, list, Jobs, ContentDisk.For(engine), engine.Log);

    /// <summary>The Lua archives the home app's installed list names: no sub app may replace them.</summary>
    public IEnumerable<string> HomeLuaArchives() =>
        FileList.Read(DataFile(AppUpdateAndDownloader.MAINAPP + ".txt"), null).Entries.Keys
            .Where(path => path.StartsWith("lua/", StringComparison.Ordinal));

    /// <summary>Removes an app's transient packages (after an install, or what a failed fetch left).</summary>
    public void RemovePackages(string app)
    {
        foreach (var leftover in new[] { app + "lua.zip", app + ".zip", app + "raw.zip" })
        {
            var file = DataFile(leftover);
            if (File.Exists(file)) DeleteQuietly(() => File.Delete(file));
        }
    }

    /// <summary>Disposes the running streaming download and web request; failures of either are logged.</summary>
    public void DisposeTransfers()
    {
        try
        {
            _customReq?.Dispose();
        }
        catch (Exception e)
        {
            engine.Log.Warning("_customReq error : " + e.Message);
        }
        try
        {
            _request?.Dispose();
        }
        catch (Exception e)
        {
            engine.Log.Warning("_request error : " + e.Message);
        }
        _customReq = null;
        _request = null;
    }

    /// <summary>
    /// Writes an app's installed list from the lines that were checked and kept, replacing the old one in a single
    /// move; a failure is logged and leaves no partial file.
    /// </summary>
    public bool TryWriteFileList(string app, IEnumerable<KeyValuePair<string, string>> lines)
    {
        var list = DataFile(app + ".txt");
        var temporary = list + ".tmp";
        try
        {
            ContentDisk.For(engine).WriteAll(temporary, Encoding.UTF8.GetBytes(FileList.Write(lines)));
            File.Move(temporary, list, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error(owner + ": cannot write " + list + ": " + e.Message);
            DeleteQuietly(() => File.Delete(temporary));
            return false;
        }
    }

    private bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error(owner + ": cannot move " + from + " into place: " + e.Message);
            return false;
        }
    }

    public void DeleteQuietly(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning(owner + ": " + e.Message);
        }
    }


    private IEnumerator CheckZipFileMeta(ConfigUrls server, string path, Action<PackageDescriptor?> done)
    {
        _request = ContentRequests.InMemory(ServerAddress.Build(server, path + ".txt", server.suffix),
            AppConst.config.listTimeoutSeconds);
        yield return _request.Send();
        var ok = !_request.IsNetworkError && _request.ResponseCode == 200;
        if (!ok)
            engine.Log.Warning(owner + ": no descriptor for " + LogSafe.Text(path) + " (" +
                               ContentRequests.Outcome(_request) + ")");
        ZipMeta = ok ? _request.DownloadHandler?.Text ?? "" : "";
        DisposeTransfers();
        done(ok ? PackageDescriptor.TryParse(ZipMeta) : null);
    }

    private void Choose(ConfigUrls server)
    {
        ChosenServer = server;
        var text = "Download From:" + LogSafe.Address(server.url);
        engine.Log.Info(text);
        if (AppConst.DebugMode) ContentServices.Internal.makeToast(text);
    }

    /// <summary>Replaces the server list with the SDK's, when it hands one out that parses.</summary>
    private void TakeServerList()
    {
        var json = ContentServices.Internal.getMainAppUrls();
        if (string.IsNullOrEmpty(json)) return;
        if (RemoteConfig.TryParse(json, out var parsed, out var error))
        {
            Remote = parsed;
            return;
        }
        const string banner = "============RemoteConfig Error==============";
        engine.Log.Error(banner);
        engine.Log.Error("server list of " + json.Length + " characters: " + error);
        engine.Log.Error(banner);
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
            engine.Log.Error(owner + ": cannot create the folder of " + file + ": " + e.Message);
            return false;
        }
    }
}

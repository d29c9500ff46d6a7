using System.Collections;
using CustomDownloader;
using Kelvane.Engine.Routines;

namespace Kelvane.Content;

/// <summary>File-by-file update of an app against the server's file list.</summary>
public sealed partial class AppUpdateAndDownloader
{
    /// <summary>A sub app with more changed files than this is fetched as a whole package instead.</summary>
    public const int MostSingleFiles = 30;

    private const string RawFolderPrefix = "mainappraw/";

    /// <summary>
    /// Brings <paramref name="app"/> up to date with version <paramref name="version"/> (0 or less: the
    /// configured version), file by file; cancels whatever ran before.
    /// </summary>
    public void UpdateGame(string app, int version)
    {
        CancelDownload();
        Session.CurrentSonApp = app;
        Session.CurrentVersion = version <= 0 ? AppConst.wrapVersion : version;
        if (!ConfinedPath.IsAppKey(app))
        {
            Engine.Log.Error("AppUpdateAndDownloader.UpdateGame: '" + LogSafe.Text(app) + "' is not an app name");
            RaiseFail(app);
            return;
        }
        StartRoutine(OnUpdateResource(app));
    }

    /// <summary>The path of a listed file on the server: sub apps' files lose their leading "mainappraw" folder.</summary>
    public static string ServerPathOf(string app, string path) =>
        app != MAINAPP && path.StartsWith(RawFolderPrefix, StringComparison.Ordinal) ? path[RawFolderPrefix.Length..] : path;

    private string DataFile(string relative) => Session.DataFile(relative);

    private IEnumerator OnUpdateResource(string app)
    {
        if (!AppConst.UpdateMode)
        {
            yield return new WaitForEndOfFrame();
            RaiseComplete(app);
            yield break;
        }
        var found = false;
        yield return Session.CheckURL(".zip.txt", ok => found = ok);
        if (!found)
        {
            FailAll(app);
            yield break;
        }
        var installed = FileList.Read(DataFile(app + ".txt"), Engine.Log);
        FileList? serverList = null;
        yield return Session.FetchFileList(app, list => serverList = list);
        if (serverList is null)
        {
            FailThenComplete(app, null, null);
            yield break;
        }
        var check = new FileListCheck(Engine.Platform.PersistentDataPath, installed, serverList, Jobs, Engine.Log);
        yield return check;
        if (app != MAINAPP && check.Queued.Count > MostSingleFiles)
        {
            DownloadSonApp(app, Session.CurrentVersion);
            yield break;
        }
        if (check.Queued.Count == 0)
        {
            if (check.MovedIn.Count > 0) Session.TryWriteFileList(app, serverList.Entries);
            RaiseNoUpdate();
            yield break;
        }
        StartGroupUpdate(app, serverList, check.Queued);
    }

    private Dictionary<string, string> EventMap(string app) =>
        new() { ["food_id"] = app, ["download_from"] = CurrentServer?.url ?? "" };

    private void StartGroupUpdate(string app, FileList serverList, IReadOnlyList<QueuedFile> queued)
    {
        var server = CurrentServer!;
        var root = GetResRootPath(Session.CurrentVersion);
        var map = EventMap(app);
        ContentServices.Analytics.SendEvent("update_start", map);
        var limits = ContentRequests.Limits(AppConst.config.maxMemoryDownloadBytes);
        var assets = new List<DownloadSingleFiles.Asset>();
        for (var i = queued.Count - 1; i >= 0; i--)
        {
            var file = queued[i];
            var query = ServerAddress.Query(server, "ran=" + file.Digest);
            assets.Add(new DownloadSingleFiles.Asset
            {
                _webUrl = ServerAddress.Build(server, root + ServerPathOf(app, file.Path), query),
                _localFile = file.TargetFile,
                _limits = limits,
            });
        }
        DownloadSingleFiles.Instance.LoadGroup(assets,
            _ => StartRoutine(FinishGroupUpdate(app, serverList, queued, map)),
            _ =>
            {
                DownloadSingleFiles.Instance.DisposeAll();
                RemoveWaitingCopies(queued);
                FailThenComplete(app, "update_fail", map);
            },
            (_, progress) => RaiseProgress(progress));
    }

    /// <summary>
    /// Every fetched copy must have its listed digest before any file is replaced; otherwise every copy is
    /// deleted and the update fails with the installed files as they were. The installed list is written from the
    /// checked lines once every file is in place. Hashing runs on a worker job.
    /// </summary>
    private IEnumerator FinishGroupUpdate(string app, FileList serverList, IReadOnlyList<QueuedFile> queued,
        Dictionary<string, string> map)
    {
        var bad = new List<QueuedFile>();
        var log = Engine.Log;
        yield return Jobs.Run(() =>
        {
            foreach (var file in queued)
                if (!File.Exists(file.TargetFile) || !FileList.DigestsMatch(Util.md5file(file.TargetFile, log), file.Digest))
                    bad.Add(file);
        });
        foreach (var file in bad) log.Error("AppUpdateAndDownloader: " + file.Path + " does not match its listed digest");
        if (bad.Count > 0 || !TryMoveIntoPlace(queued))
        {
            RemoveWaitingCopies(queued);
            FailThenComplete(app, "update_fail", map);
            yield break;
        }
        if (!Session.TryWriteFileList(app, serverList.Entries))
        {
            FailThenComplete(app, "update_fail", map);
            yield break;
        }
        ContentServices.Analytics.SendEvent("update_completed", map);
        RaiseComplete(app);
    }

    /// <summary>
    /// The event (when given), <see cref="OnFail"/>, then <see cref="OnComplete"/>, in a plain method: a failure
    /// handler that starts another operation stops the calling routine, and the second report must still go out.
    /// </summary>
    private void FailThenComplete(string app, string? eventName, Dictionary<string, string>? map)
    {
        if (eventName is not null) ContentServices.Analytics.SendEvent(eventName, map!);
        RaiseFail(app);
        RaiseComplete(app);
    }

    /// <summary>A failed update leaves none of its "_" copies behind (a full disk gets its space back).</summary>
    private void RemoveWaitingCopies(IReadOnlyList<QueuedFile> queued)
    {
        foreach (var file in queued)
            if (File.Exists(file.TargetFile)) Session.DeleteQuietly(() => File.Delete(file.TargetFile));
    }

    private bool TryMoveIntoPlace(IReadOnlyList<QueuedFile> queued)
    {
        try
        {
            foreach (var file in queued) File.Move(file.TargetFile, file.LocalFile, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("AppUpdateAndDownloader: cannot move a fetched file into place: " + e.Message);
            return false;
        }
    }
}

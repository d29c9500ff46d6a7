using System.Collections;
using System.Globalization;
using Kelvane.Engine.Routines;

namespace Kelvane.Content;

/// <summary>Whole-package fetches of sub apps, and single files for the scripts.</summary>
public sealed partial class AppUpdateAndDownloader
{
    /// <summary>
    /// Fetches a sub app as one package and installs it into "mainappraw/" (version 0 or less: the configured
    /// version), its scripts from its Lua package; nothing is installed that the app's list does not vouch for.
    /// Cancels whatever ran before.
    /// </summary>
    public void DownloadSonApp(string name, int version)
    {
        if (!ConfinedPath.IsSubAppKey(name))
        {
            Engine.Log.Error("AppUpdateAndDownloader.DownloadSonApp: '" + LogSafe.Text(name) + "' is not a sub app name");
            RaiseFail(name);
            return;
        }
        if (TryJoinBackground(name, version)) return;
        BGDCancelDownload();
        StartForegroundPackage(name, version);
    }

    private void StartForegroundPackage(string name, int version)
    {
        CancelDownload();
        Session.CurrentSonApp = name;
        Session.CurrentVersion = version <= 0 ? AppConst.wrapVersion : version;
        StartRoutine(DownloadNextAppZip());
    }

    /// <summary>
    /// One file for the scripts: <paramref name="fileUrl"/> under the version root of the chosen server (a sub
    /// app's leading "mainappraw" folder dropped) into <paramref name="localUrl"/> under the data directory,
    /// fetched beside it and moved into place when complete; a move that fails is a failure. With <paramref
    /// name="isZip"/> the file is a package: a local copy matching its descriptor is kept, a fetched one must
    /// match it, and the zip itself is delivered (not unpacked).
    /// </summary>
    public void DownloadAFile(string app, string fileUrl, string localUrl, Action<float>? onProgress, Action? onComplete,
        Action? onFail, bool isZip)
    {
        Session.CurrentSonApp = app;
        if ((fileUrl ?? "").Split('/').Length < 2)
        {
            Engine.Log.Warning("AppUpdateAndDownloader.DownloadAFile: '" + LogSafe.Text(fileUrl) + "' names no folder");
            Engine.InvokeLogged(onFail);
            return;
        }
        StartRoutine(Session.DownLoad(ServerPathOf(app, fileUrl!), localUrl, onProgress, onComplete, onFail, isZip,
            autoMoveFile: true));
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

    private IEnumerator DownloadNextAppZip()
    {
        var app = Session.CurrentSonApp;
        if (!AppConst.UpdateMode)
        {
            yield return new WaitForEndOfFrame();
            RaiseFail(app);
            yield break;
        }
        if (app.Length == 0) yield break;
        var found = false;
        yield return Session.CheckURL(".zip.txt", ok => found = ok);
        if (!found)
        {
            FailAll(app);
            yield break;
        }
        var map = EventMap(app);
        var started = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        ContentServices.Analytics.SendEvent("download_start", map);

        var zip = DataFile(app + ".zip");
        var fetched = false;
        yield return Session.DownloadZip(app + ".zip", zip, 1, 1, RaiseProgress, ok => fetched = ok);
        var packages = new List<PackageInstall.Package>();
        if (fetched) packages.Add(new(zip, RawFolderPrefix, PackageOwnership.Content(app)));
        if (fetched) yield return FetchScripts(app, packages.Add);
        FileList? list = null;
        if (fetched) yield return Session.FetchFileList(app, fetchedList => list = fetchedList);
        PackageInstall? install = null;
        if (list is not null)
        {
            install = Session.Install(app, packages, list);
            yield return install;
        }
        if (install is not { Succeeded: true } || !Session.TryWriteFileList(app, install.CheckedLines))
        {
            Session.RemovePackages(app);
            ContentServices.Analytics.SendEvent("download_fail", map);
            RaiseFail(app);
            yield break;
        }
        foreach (var leftover in new[] { app + "lua.zip", app + ".zip", app + "raw.zip" })
        {
            var file = DataFile(leftover);
            if (!File.Exists(file)) continue;
            Session.DeleteQuietly(() => File.Delete(file));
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

    /// <summary>
    /// The sub app's scripts: the whole package holds only its raw files, so its Lua archives ("lua/lua_" + app...)
    /// come from the package app + "lua.zip", installed at the data directory's root together with the content
    /// package. A server without one (or one that fails its descriptor) leaves the app without scripts (a
    /// warning); one that carries anything but the app's own archives fails the install.
    /// </summary>
    private IEnumerator FetchScripts(string app, Action<PackageInstall.Package> add)
    {
        var zip = DataFile(app + "lua.zip");
        var fetched = false;
        yield return Session.DownloadZip(app + "lua.zip", zip, 1, 1, static _ => { }, ok => fetched = ok);
        if (!fetched || !File.Exists(zip))
        {
            Engine.Log.Warning($"AppUpdateAndDownloader>> {app}lua.zip was not fetched: {app} has no scripts of its own");
            yield break;
        }
        add(new PackageInstall.Package(zip, "", PackageOwnership.Scripts(app, Session.HomeLuaArchives())));
    }

    /// <summary>Full progress, then completion, in a plain method so that both reports go out (see <see cref="FailThenComplete"/>).</summary>
    private void ProgressThenComplete(string app)
    {
        RaiseProgress(1f);
        RaiseComplete(app);
    }
}

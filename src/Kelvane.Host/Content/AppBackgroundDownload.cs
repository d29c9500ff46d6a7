using System.Collections;
using System.Globalization;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;

namespace Kelvane.Content;

/// <summary>
/// Fetches a list of sub apps one after the other in the background, a single component on its own object
/// "[AppBackgroundDownload]" that survives scene loads. It has its own server session and callbacks, fetches the
/// packages the flags name and unpacks them into the given folders. A failure of any app drops the whole list;
/// apps finished before stay installed. Host code drives it through the updater; scripts cannot reach it.
/// </summary>
public sealed class AppBackgroundDownload : SingleInstanceBehaviour<AppBackgroundDownload>
{
    public const string ObjectName = "[AppBackgroundDownload]";

    private PackageSession? _session;
    private List<SubAppConfig>? _BGDsubAppList;
    private int _BGDNowDownloadIndex = -1;
    private int _BGDdownloadFileType;
    private string _BGDfileExPathAB = "";
    private string _BGDfileExPathRaw = "";
    private Routine? _routine;
    private bool _reportingCompletion;
    private Action? _startAfterReport;

    public Action<float>? OnBGDProgress { get; set; }

    public Action<string>? OnBGDComplete { get; set; }

    /// <summary>The current app failed; the whole list is dropped.</summary>
    public Action<string>? OnBGDFail { get; set; }

    public static AppBackgroundDownload Instance => GetOrCreate(ObjectName);

    public static bool IsInited() => Existing is not null;

    internal PackageSession Session => _session ??= new PackageSession(Engine, nameof(AppBackgroundDownload));

    /// <summary>Production and test list both become <paramref name="list"/>; its first entry is the chosen server.</summary>
    public void SetConfigUrl(List<ConfigUrls> list)
    {
        Session.Remote = new RemoteConfig { urls = [.. list], test_urls = [.. list] };
        Session.ChosenServer = list.FirstOrDefault();
    }

    /// <summary>The app being fetched, or the empty text.</summary>
    public string getNowDownloadingApp() =>
        _BGDsubAppList is { Count: > 0 } list && _BGDNowDownloadIndex >= 0 && _BGDNowDownloadIndex < list.Count
            ? list[_BGDNowDownloadIndex]._ProjectName
            : "";

    public List<SubAppConfig>? getDownloadSubappList() => _BGDsubAppList;

    /// <summary>
    /// Starts fetching the apps of <paramref name="list"/> that are not installed, in order, cancelling any list
    /// before. Names must be plain app names and the folders relative folders under the data directory;
    /// otherwise nothing starts and <see cref="OnBGDFail"/> names the offending app.
    /// </summary>
    public void BGDDownloadSonApp(List<SubAppConfig> list, int flags, string abPath, string rawPath)
    {
        BGDCancelDownload();
        if (_reportingCompletion)
        {
            // Asked from inside OnBGDComplete: the routine reporting is still running; the new list starts
            // once the report returned and that routine ended.
            _startAfterReport = () => BGDDownloadSonApp(list, flags, abPath, rawPath);
            return;
        }
        var invalid = list.FirstOrDefault(app => !ConfinedPath.IsSubAppKey(app._ProjectName));
        if (invalid is not null || !IsFolder(abPath) || !IsFolder(rawPath))
        {
            var name = invalid?._ProjectName ?? list.FirstOrDefault()?._ProjectName ?? "";
            Engine.Log.Error("AppBackgroundDownload: refused list (app '" + LogSafe.Text(name) + "', folders '" +
                             LogSafe.Text(abPath) + "', '" + LogSafe.Text(rawPath) + "')");
            Engine.InvokeLogged(OnBGDFail, name);
            return;
        }
        _BGDsubAppList = list;
        _BGDdownloadFileType = flags;
        _BGDfileExPathAB = abPath ?? "";
        _BGDfileExPathRaw = rawPath ?? "";
        _BGDNowDownloadIndex = NextNotInstalled(0);
        if (_BGDNowDownloadIndex < 0)
        {
            BGDCancelDownload();
            Engine.Log.Info("nothing to download");
            return;
        }
        _routine = StartRoutine(FetchCurrent());
    }

    /// <summary>Stops the fetch (and what it waits on), forgets the list and disposes the running transfers.</summary>
    public void BGDCancelDownload()
    {
        _routine?.Stop();
        _routine = null;
        _BGDsubAppList = null;
        _BGDNowDownloadIndex = -1;
        _BGDdownloadFileType = 0;
        _BGDfileExPathAB = "";
        _BGDfileExPathRaw = "";
        Session.DisposeTransfers();
    }

    /// <summary>Installed: the app's list exists, and the folders its flags name hold a folder of its name.</summary>
    public bool IsInstalled(string name, int flags, string abPath, string rawPath)
    {
        if (!File.Exists(Session.DataFile(name + ".txt"))) return false;
        if ((flags & (int)DownloadFileEnum.ABFile) != 0 && !Directory.Exists(Session.DataFile(abPath + name))) return false;
        return (flags & (int)DownloadFileEnum.RawFile) == 0 || Directory.Exists(Session.DataFile(rawPath + name));
    }

    /// <summary>Empty, or a relative folder that stays under the data directory.</summary>
    private static bool IsFolder(string? folder) => string.IsNullOrEmpty(folder) || ConfinedPath.IsSafeRelative(folder, out _);

    private int NextNotInstalled(int from)
    {
        for (var i = from; i < _BGDsubAppList!.Count; i++)
            if (!IsInstalled(_BGDsubAppList[i]._ProjectName, _BGDdownloadFileType, _BGDfileExPathAB, _BGDfileExPathRaw))
                return i;
        return -1;
    }

    private IEnumerator FetchCurrent()
    {
        var entry = _BGDsubAppList![_BGDNowDownloadIndex];
        var name = entry._ProjectName;
        if (!AppConst.UpdateMode)
        {
            yield return new WaitForEndOfFrame();
            FailList(name, null);
            yield break;
        }
        Session.CurrentSonApp = name;
        Session.CurrentVersion = entry._Version <= 0 ? AppConst.wrapVersion : entry._Version;
        if (name.Length == 0) yield break;
        var found = false;
        yield return Session.CheckURL(".txt", ok => found = ok);
        if (!found)
        {
            FailList(name, null);
            yield break;
        }
        var map = new Dictionary<string, string> { ["food_id"] = name };
        var started = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        ContentServices.Analytics.SendEvent("download_start", map);

        var ok = true;
        var packages = Packages(name);
        for (var step = 1; step <= packages.Count && ok; step++)
        {
            if (step > 1) yield return new WaitForEndOfFrame();
            var zip = packages[step - 1].Zip;
            yield return Session.DownloadZip(Path.GetFileName(zip), zip, step, packages.Count, p => Engine.InvokeLogged(OnBGDProgress, p),
                result => ok = result && File.Exists(zip));
        }
        FileList? list = null;
        if (ok) yield return Session.FetchFileList(name, fetched => list = fetched);
        PackageInstall? install = null;
        if (list is not null)
        {
            install = Session.Install(name, packages, list);
            yield return install;
        }
        if (install is not { Succeeded: true } || !Session.TryWriteFileList(name, install.CheckedLines))
        {
            Session.RemovePackages(name);
            FailList(name, map);
            yield break;
        }
        foreach (var leftover in new[] { name + "lua.zip", name + ".zip", name + "raw.zip" })
        {
            var file = Session.DataFile(leftover);
            if (!File.Exists(file)) continue;
            Session.DeleteQuietly(() => File.Delete(file));
            yield return new WaitForEndOfFrame();
        }
        var elapsed = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture) - started;
        ContentServices.Analytics.SendEvent("download_completed", new Dictionary<string, string>
        {
            ["food_id"] = name,
            ["download_time"] = elapsed.ToString(CultureInfo.InvariantCulture),
        });
        CompleteAndGoOn(name);
    }

    /// <summary>
    /// The packages the flags name, in the order Lua, archives, raw: the zip, the folder it unpacks into and what
    /// it may carry (the Lua package only the app's own Lua archives, the others only the app's own folder).
    /// </summary>
    private List<PackageInstall.Package> Packages(string name)
    {
        var packages = new List<PackageInstall.Package>();
        var content = PackageOwnership.Content(name);
        if ((_BGDdownloadFileType & (int)DownloadFileEnum.LuaFile) != 0)
            packages.Add(new(Session.DataFile(name + "lua.zip"), "", PackageOwnership.Scripts(name, Session.HomeLuaArchives())));
        if ((_BGDdownloadFileType & (int)DownloadFileEnum.ABFile) != 0)
            packages.Add(new(Session.DataFile(name + ".zip"), _BGDfileExPathAB, content));
        if ((_BGDdownloadFileType & (int)DownloadFileEnum.RawFile) != 0)
            packages.Add(new(Session.DataFile(name + ".zip"), _BGDfileExPathRaw, content));
        return packages;
    }

    /// <summary>
    /// Reports the app, then starts the next app that is not installed or ends the list. A plain method: the
    /// report may start other work, and the routine that called it ends here. A list started from inside the
    /// report replaces this one and starts after the report returned.
    /// </summary>
    private void CompleteAndGoOn(string name)
    {
        Engine.InvokeLogged(OnBGDProgress, 1f);
        _reportingCompletion = true;
        try
        {
            Engine.InvokeLogged(OnBGDComplete, name);
        }
        finally
        {
            _reportingCompletion = false;
        }
        if (_startAfterReport is { } start)
        {
            _startAfterReport = null;
            start();
            return;
        }
        if (_BGDsubAppList is null || _routine is null) return;
        var next = _BGDNowDownloadIndex + 1 < _BGDsubAppList.Count ? NextNotInstalled(_BGDNowDownloadIndex + 1) : -2;
        if (next < 0)
        {
            BGDCancelDownload();
            if (next == -1) Engine.Log.Info("All Download, nothing to download");
            return;
        }
        _BGDNowDownloadIndex = next;
        _routine = StartRoutine(FetchCurrent());
    }

    /// <summary>The analytics event (for failed fetches), cancelling the list, then the failure report.</summary>
    private void FailList(string name, Dictionary<string, string>? map)
    {
        if (map is not null) ContentServices.Analytics.SendEvent("download_fail", map);
        BGDCancelDownload();
        Engine.InvokeLogged(OnBGDFail, name);
    }

}

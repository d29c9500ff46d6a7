using CustomDownloader;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Storage;

namespace Kelvane.Content;

/// <summary>
/// The process's package updater, a single component on its own object "[AppUpdateAndDownloader]" that survives
/// scene loads. It unpacks the install package's content at first run. Outcomes go to the single-slot callbacks,
/// owned by whoever set them last; exceptions thrown by a callback are logged and go no further.
/// </summary>
[LuaBound]
public sealed partial class AppUpdateAndDownloader : SingleInstanceBehaviour<AppUpdateAndDownloader>
{
    public const string MAINAPP = "mainapp";
    public const string ObjectName = "[AppUpdateAndDownloader]";

    /// <summary>Progress of the running operation, 0 to 1.</summary>
    public Action<float>? OnProgress { get; set; }

    /// <summary>The operation finished (also raised after some failures).</summary>
    public Action<string>? OnComplete { get; set; }

    public Action<string>? OnFail { get; set; }

    /// <summary>The file check found nothing to fetch.</summary>
    public Action? OnNoUpdate { get; set; }

    /// <summary>
    /// <see cref="InitGame"/> could not put the install package's content in place: why, and what the user can do
    /// about it. The launch cannot go on; <see cref="OnComplete"/> is not raised.
    /// </summary>
    [LuaHidden]
    public Action<InstallProblem>? OnInstallFailed { get; set; }

    private PreferenceStore? _preferences;

    /// <summary>The store of "MiniVersion": the engine's preference store unless another is set.</summary>
    [LuaHidden]
    public PreferenceStore Preferences
    {
        get => _preferences ?? Engine.Preferences;
        set => _preferences = value;
    }

    /// <summary>The updater of the calling thread's engine, created on first use.</summary>
    public static AppUpdateAndDownloader Instance => GetOrCreate(ObjectName);

    public static bool IsInited() => Existing is not null;

    /// <summary>
    /// Unpacks the install package's content when its version changed; <see cref="OnComplete"/> with "mainapp" once
    /// done, <see cref="OnInstallFailed"/> when it cannot be done.
    /// </summary>
    public void InitGame()
    {
        var platform = Engine.Platform;
        var extraction = new LocalExtraction(platform.StreamingAssetsPath, platform.PersistentDataPath,
            AppConst.resVersion, Preferences, Engine.Log, platform.Platform == AppPlatform.Android);
        StartRoutine(extraction.Run(() => RaiseComplete(MAINAPP), problem => Engine.InvokeLogged(OnInstallFailed, problem)));
    }

    /// <summary>Sub apps are not unpacked from the install package: completion for all of them at once.</summary>
    public void InitSubApp() => RaiseComplete("AllSubApp");

    /// <summary>
    /// Stops every routine of the updater, disposes its running transfers, and cancels the group downloader,
    /// destroying its object.
    /// </summary>
    public void CancelDownload()
    {
        StopAllRoutines();
        Session.DisposeTransfers();
        if (!DownloadSingleFiles.IsInited()) return;
        var group = DownloadSingleFiles.Instance;
        group.DisposeAll();
        SceneObject.Destroy(group.SceneObject);
    }

    /// <summary>
    /// The app's file list exists and so does its folder: data directory + "/" + app, or, for an app fetched as a
    /// whole package (which unpacks into "mainappraw/"), data directory + "/mainappraw/" + app.
    /// </summary>
    public bool IsAppIsInstalled(string app) =>
        TryAppPath(app, ".txt", nameof(IsAppIsInstalled), out var list) && File.Exists(list) &&
        TryAppPath(app, "", nameof(IsAppIsInstalled), out var folder) &&
        (Directory.Exists(folder) || Directory.Exists(DataFile("mainappraw/" + app)));

    /// <summary>
    /// Removes the app's files from the data directory: its list, its folders and its transient zips. The key is
    /// lower-cased first; the home app ("mainapp", "mainappraw", "lua") and a key that is not one plain name
    /// delete nothing.
    /// </summary>
    public void DeleteApp(string app)
    {
        var key = (app ?? "").ToLowerInvariant();
        if (!ConfinedPath.IsSubAppKey(key))
        {
            Engine.Log.Error("AppUpdateAndDownloader.DeleteApp: '" + LogSafe.Text(app) + "' is not a sub app; nothing is deleted");
            return;
        }
        foreach (var suffix in new[] { ".txt", "lua.zip", ".zip", "raw.zip" })
            if (TryAppPath(key, suffix, nameof(DeleteApp), out var file)) Session.DeleteQuietly(() => File.Delete(file));
        foreach (var suffix in new[] { "", "raw" })
            if (TryAppPath(key, suffix, nameof(DeleteApp), out var folder) && Directory.Exists(folder))
                Session.DeleteQuietly(() => Directory.Delete(folder, recursive: true));
    }

    /// <summary>Data directory + "/" + app + suffix, for app keys that are one plain name only.</summary>
    private bool TryAppPath(string app, string suffix, string operation, out string path)
    {
        path = "";
        if (ConfinedPath.IsAppKey(app) &&
            ConfinedPath.TryResolve(Engine.Platform.PersistentDataPath, app + suffix, out path, out _)) return true;
        Engine.Log.Error("AppUpdateAndDownloader." + operation + ": '" + LogSafe.Text(app) +
                         "' is not an app name; nothing is done");
        return false;
    }

    private void RaiseComplete(string app) => Engine.InvokeLogged(OnComplete, app);

    private void RaiseFail(string app) => Engine.InvokeLogged(OnFail, app);

    private void RaiseProgress(float progress) => Engine.InvokeLogged(OnProgress, progress);

    private void RaiseNoUpdate() => Engine.InvokeLogged(OnNoUpdate);
}

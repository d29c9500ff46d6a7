using System.Globalization;

namespace Kelvane.Content;

/// <summary>The scripts' entry to background fetches, and joining a background fetch from the foreground.</summary>
public sealed partial class AppUpdateAndDownloader
{
    /// <summary>
    /// Fetches the named sub apps in the background. Names and versions are arrays of equal length (versions as
    /// numbers or numeric texts; an entry whose version is no number is skipped with a warning). The same names
    /// in the same order as the running list change nothing.
    /// </summary>
    public void BGDDownloadSonApp(IList<object?> names, IList<object?> versions, int flags, string abPath,
        string rawPath)
    {
        var background = Background();
        var running = background.getDownloadSubappList();
        if (running is not null && running.Count == names.Count &&
            running.Select(a => a._ProjectName).SequenceEqual(names.Select(n => Convert.ToString(n, CultureInfo.InvariantCulture) ?? "")))
            return;
        var list = new List<SubAppConfig>();
        for (var i = 0; i < names.Count; i++)
        {
            var name = Convert.ToString(names[i], CultureInfo.InvariantCulture) ?? "";
            var versionText = i < versions.Count ? Convert.ToString(versions[i], CultureInfo.InvariantCulture) : null;
            if (!int.TryParse(versionText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
            {
                Engine.Log.Warning("BGDDownloadSonApp: version '" + LogSafe.Text(versionText) + "' of " +
                                   LogSafe.Text(name) + " is not a number; the app is skipped");
                continue;
            }
            Engine.Log.Warning("BGDDownloadSonApp: " + LogSafe.Text(name) + " version " + version);
            list.Add(new SubAppConfig { _ProjectName = name, _Version = version });
        }
        background.BGDDownloadSonApp(list, flags, abPath, rawPath);
    }

    public void BGDCancelDownload()
    {
        if (AppBackgroundDownload.IsInited()) AppBackgroundDownload.Instance.BGDCancelDownload();
    }

    /// <summary>The background downloader, handed the built-in server list when it is first reached from here.</summary>
    private AppBackgroundDownload Background()
    {
        var background = AppBackgroundDownload.Instance;
        if (background.Session.Remote is null) background.SetConfigUrl(Session.BuiltInList().Servers(false).OfType<ConfigUrls>().ToList());
        return background;
    }

    /// <summary>
    /// A foreground request for the app the background is fetching joins it: its progress and completion go to
    /// this updater's callbacks, and a failure restarts it in the foreground. The joining callbacks act for that
    /// app only and the background's own callbacks come back once it completed or failed.
    /// </summary>
    private bool TryJoinBackground(string name, int version)
    {
        if (!AppBackgroundDownload.IsInited()) return false;
        var background = AppBackgroundDownload.Instance;
        if (background.getNowDownloadingApp() != name) return false;
        var (progress, complete, fail) = (background.OnBGDProgress, background.OnBGDComplete, background.OnBGDFail);
        void Restore() => (background.OnBGDProgress, background.OnBGDComplete, background.OnBGDFail) = (progress, complete, fail);
        background.OnBGDProgress = p =>
        {
            if (background.getNowDownloadingApp() == name) RaiseProgress(p);
            else progress?.Invoke(p);
        };
        background.OnBGDComplete = app =>
        {
            if (app != name)
            {
                complete?.Invoke(app);
                return;
            }
            Restore();
            ProgressThenComplete(name);
        };
        background.OnBGDFail = app =>
        {
            if (app != name)
            {
                fail?.Invoke(app);
                return;
            }
            Restore();
            background.BGDCancelDownload();
            StartForegroundPackage(name, version);
        };
        return true;
    }
}

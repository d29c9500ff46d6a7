using System.Collections;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Web;

namespace Kelvane.Content;

/// <summary>Choosing the content server: the built-in list, the SDK's list, and the check against it.</summary>
public sealed partial class AppUpdateAndDownloader
{
    private const int CheckAttempts = 3;
    private const int CheckTimeoutSeconds = 5;

    private RemoteConfig? _currRemote;
    private ConfigUrls? _currUrls;
    private string _currentSonApp = "";
    private int _currentVersion = 1;

    /// <summary>The built-in servers in order of preference (a setting); the same list serves test mode.</summary>
    [LuaHidden]
    public List<ConfigUrls> BuiltInServers { get; set; } = [];

    /// <summary>The built-in server used in the China region (a setting).</summary>
    [LuaHidden]
    public List<ConfigUrls> ChinaServers { get; set; } = [];

    /// <summary>Accepted from scripts; has no effect.</summary>
    public bool allowMultiThreadDownload
    {
        set { }
    }

    /// <summary>The server chosen by the last successful check (the first built-in one before any).</summary>
    [LuaHidden]
    public ConfigUrls? CurrentServer => _currUrls ?? BuiltInList().Servers(false).FirstOrDefault();

    /// <summary>"android/" or "ios/", "test/" or "production/", the version and "/".</summary>
    public string GetResRootPath(int version) =>
        ServerAddress.GetResRootPath(version, Engine.Platform.Platform == AppPlatform.Android, AppConst.DebugMode);

    private RemoteConfig BuiltInList()
    {
        var servers = ContentServices.Internal.isInCN() ? ChinaServers : BuiltInServers;
        return new RemoteConfig { urls = [.. servers], test_urls = [.. servers] };
    }

    /// <summary>
    /// Finds a server that has the running app's package descriptor: each usable entry of the mode's list, up to
    /// three attempts of 5 s, 1 s apart. When none answers, every operation is cancelled and
    /// <see cref="OnFail"/> is raised; <paramref name="done"/> learns whether a server was found.
    /// </summary>
    private IEnumerator CheckURL(Action<bool> done)
    {
        var app = _currentSonApp;
        var version = app == MAINAPP ? AppConst.wrapVersion : _currentVersion;
        var root = GetResRootPath(version);
        _currRemote ??= BuiltInList();
        if (!AppConst.config.testLocalUrl && !ContentServices.Internal.isInCN()) TakeServerList();
        foreach (var server in _currRemote.Servers(AppConst.DebugMode))
        {
            if (server is null || string.IsNullOrEmpty(server.url)) continue;
            if (!server.IsUsable(AppConst.config.allowInsecureHttp, out var reason))
            {
                Engine.Log.Warning("CheckURL: skipped server " + LogSafe.Address(server.url) + " (" + reason + ")");
                continue;
            }
            var address = ServerAddress.Build(server, root + app + ".zip.txt", server.suffix);
            for (var attempt = 0; attempt < CheckAttempts; attempt++)
            {
                Engine.Log.Info("CheckURL:" + LogSafe.Address(address));
                using (var request = WebRequest.Get(address))
                {
                    request.Timeout = CheckTimeoutSeconds;
                    yield return request.Send();
                    if (!request.IsNetworkError && request.ResponseCode == 200)
                    {
                        Choose(server);
                        done(true);
                        yield break;
                    }
                }
                yield return new WaitForSeconds(1f);
            }
        }
        done(false);
        FailAll(app);
    }

    /// <summary>
    /// Cancels everything, the calling routine included, then reports the failure. A plain method, so that its
    /// argument outlives the routine that is stopped under it.
    /// </summary>
    private void FailAll(string app)
    {
        CancelDownload();
        RaiseFail(app);
    }

    private void Choose(ConfigUrls server)
    {
        _currUrls = server;
        var text = "Download From:" + LogSafe.Address(server.url);
        Engine.Log.Info(text);
        if (AppConst.DebugMode) ContentServices.Internal.makeToast(text);
    }

    /// <summary>Replaces the server list with the SDK's, when it hands one out that parses.</summary>
    private void TakeServerList()
    {
        var json = ContentServices.Internal.getMainAppUrls();
        if (string.IsNullOrEmpty(json)) return;
        if (RemoteConfig.TryParse(json, out var parsed, out var error))
        {
            _currRemote = parsed;
            return;
        }
        const string banner = "============RemoteConfig Error==============";
        Engine.Log.Error(banner);
        Engine.Log.Error("server list of " + json.Length + " characters: " + error);
        Engine.Log.Error(banner);
    }
}

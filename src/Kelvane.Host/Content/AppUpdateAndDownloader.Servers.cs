using Kelvane.Engine.Jobs;
using Kelvane.Engine.Scripting;

namespace Kelvane.Content;

/// <summary>The updater's content-server session: its settings, its server choice and its failure path.</summary>
public sealed partial class AppUpdateAndDownloader
{
    private PackageSession? _session;

    private PackageSession Session => _session ??= new PackageSession(Engine, nameof(AppUpdateAndDownloader));

    /// <summary>The built-in servers in order of preference (a setting); the same list serves test mode.</summary>
    [LuaHidden]
    public List<ConfigUrls> BuiltInServers
    {
        get => Session.BuiltInServers;
        set => Session.BuiltInServers = value;
    }

    /// <summary>The built-in server used in the China region (a setting).</summary>
    [LuaHidden]
    public List<ConfigUrls> ChinaServers
    {
        get => Session.ChinaServers;
        set => Session.ChinaServers = value;
    }

    /// <summary>The worker jobs that hash and unpack; the process-wide runner unless a test sets its own.</summary>
    [LuaHidden]
    public WorkerJobs Jobs
    {
        get => Session.Jobs;
        set => Session.Jobs = value;
    }

    /// <summary>Seconds each server probe may take (5).</summary>
    [LuaHidden]
    public int CheckTimeoutSeconds
    {
        get => Session.CheckTimeoutSeconds;
        set => Session.CheckTimeoutSeconds = value;
    }

    /// <summary>Accepted from scripts; has no effect.</summary>
    public bool allowMultiThreadDownload
    {
        set { }
    }

    /// <summary>The server chosen by the last successful check (the first built-in one before any).</summary>
    [LuaHidden]
    public ConfigUrls? CurrentServer => Session.CurrentServer;

    /// <summary>"android/" or "ios/", "test/" or "production/", the version and "/".</summary>
    public string GetResRootPath(int version) => Session.GetResRootPath(version);

    /// <summary>
    /// Cancels everything, the calling routine included, then reports the failure. A plain method, so that its
    /// argument outlives the routine that is stopped under it.
    /// </summary>
    private void FailAll(string app)
    {
        CancelDownload();
        RaiseFail(app);
    }
}

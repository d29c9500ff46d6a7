using System.Globalization;
using Kelvane.Content;
using Kelvane.ContentServer;
using Kelvane.DeviceSdk.Settings;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Scenes;
using DeviceStandIn = Kelvane.DeviceSdk.DeviceSdk;

namespace Kelvane.App;

/// <summary>
/// Wires the system onto an engine: directories, the phone SDK stand-in with its network and server list, the
/// content server (embedded by default), the component types content names, and the scenes; then asks for the
/// first scene.
/// </summary>
internal sealed class AppSetup : IDisposable
{
    private EmbeddedContentServer? _server;
    private DeviceStandIn? _device;

    /// <summary>Wires the engine to the content built beside the program (or the install package the options name).</summary>
    public static AppSetup Start(GameEngine engine, AppOptions options) => Start(engine, options, AppContent.Locate(options));

    /// <summary>Wires the engine to the given content folders; the options' data directory, server and offline flag apply.</summary>
    public static AppSetup Start(GameEngine engine, AppOptions options, AppContent content)
    {
        var setup = new AppSetup();
        setup.Configure(engine, options, content);
        return setup;
    }

    private void Configure(GameEngine engine, AppOptions options, AppContent content)
    {
        var platform = engine.Platform;
        platform.Platform = options.Platform;
        // The user's own language; the phone stand-in's "language" setting, when given, overrides it.
        platform.SystemLanguage = SystemLanguageName.Of(CultureInfo.CurrentUICulture);
        platform.StreamingAssetsPath = content.Install;
        platform.PersistentDataPath = Path.GetFullPath(options.DataDirectory ?? AppContent.DefaultDataDirectory());
        platform.TemporaryCachePath = Path.Combine(platform.PersistentDataPath, "cache");
        Directory.CreateDirectory(platform.TemporaryCachePath);
        engine.Resources = new ResourceFolder(content.Resources);
        if (options.Seed is { } seed) engine.Random.Seed(seed);

        var servers = ServerList(engine, options, content);
        if (platform.IsPhone) InstallDevice(engine, options, servers);
        platform.Reachability = options.Offline ? NetworkReachability.NotReachable : platform.Reachability;
        AppUpdateAndDownloader.Instance.BuiltInServers = servers;

        AppAssemblies.Register(engine);
        ScriptErrorScreen.Install();
        AppScenes.Register(engine.Scenes);
        engine.Scenes.LoadFirstScene(AppScenes.Launch);
    }

    /// <summary>The content servers: none offline, the given one, or the embedded one over the built tree.</summary>
    private List<ConfigUrls> ServerList(GameEngine engine, AppOptions options, AppContent content)
    {
        if (options.Offline) return [];
        string address;
        if (options.ServerUrl is { } given)
        {
            address = given.EndsWith('/') ? given : given + "/";
        }
        else if (content.HasServerTree)
        {
            // The address is known once the socket listens; the web host comes up while the launch goes on, well
            // before the launch's update check sends its first request.
            _server = EmbeddedContentServer.Start(content.ServerRoot);
            address = _server.BaseAddress.AbsoluteUri;
            engine.Log.Info("Kelvane>> content server on " + address);
            _server.Ready.ContinueWith(started => engine.Inbox.Post(() => engine.Log.Error(
                    "Kelvane>> the content server could not start: " + started.Exception!.GetBaseException().Message)),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        else
        {
            return [];
        }
        return [new ConfigUrls { url = address, slash = "/", suffix = "" }];
    }

    private void InstallDevice(GameEngine engine, AppOptions options, List<ConfigUrls> servers)
    {
        var settings = DeviceSettings.Load(engine.Platform.PersistentDataPath, engine.Log);
        if (options.Offline) settings.online = false;
        if (servers.Count > 0 && settings.serverList.Length == 0)
        {
            List<ConfigUrls?> list = [.. servers];
            settings.serverList = new RemoteConfig { urls = list, test_urls = list }.ToJson();
        }
        _device = DeviceStandIn.Install(engine, settings);
    }

    public void Dispose()
    {
        _device?.Dispose();
        _server?.Dispose();
    }
}

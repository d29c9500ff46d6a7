using Kelvane.DeviceSdk.Ads;
using Kelvane.DeviceSdk.Screen;
using Kelvane.DeviceSdk.Services;
using Kelvane.DeviceSdk.Settings;
using Kelvane.DeviceSdk.Support;
using Kelvane.Engine;
using Kelvane.Engine.Input;
using Kelvane.Engine.JavaCalls;
using Kelvane.Engine.Platform;

namespace Kelvane.DeviceSdk;

/// <summary>
/// The desktop stand-in for the phone SDK: the six Java service classes (each a singleton in its static field
/// "instance") and the current activity, registered by their Java names in the engine's Java registry and
/// answering every method the program calls, from <see cref="DeviceSettings"/>. Callbacks go to the scene object
/// each service was told by "setReceiverName" and arrive on the main thread in a later frame. Ads, toasts, alerts
/// and the loading view appear as overlays drawn over the game.
/// </summary>
/// <remarks>
/// Calls may come from any thread; they and the frame step run one at a time under one lock. The stand-in's timers
/// and overlays advance once per frame on the main thread, at the input phase, so a click on an overlay is seen the
/// frame it happens. The overlays are UI objects on the topmost canvas; they follow the stand-in's state at the
/// start of each step, so an overlay closed by a click stays for the rest of that frame and the closing click does
/// not reach the game's UI beneath.
/// </remarks>
public sealed class DeviceSdk : IDisposable
{
    /// <summary>Where the ready notice's answer goes when no service has a receiver yet.</summary>
    public const string DefaultReceiver = "[PluginManager]";

    private readonly List<IDisposable> _registrations = [];
    private readonly JavaRegistry _registry;
    private readonly DeviceTimers _timers;
    private readonly ServiceReceiver _defaultHub;
    private readonly OverlayView _view = new();
    private readonly object _gate = new();
    private bool _disposed;

    private DeviceSdk(GameEngine engine, DeviceSettings settings)
    {
        Engine = engine;
        Settings = settings;
        DataDirectory = engine.Platform.PersistentDataPath;
        _registry = JavaRegistry.Of(engine);
        _timers = new DeviceTimers(engine);
        InternalReceiver = new ServiceReceiver(engine, "internal services");
        AdsReceiver = new ServiceReceiver(engine, "ads");
        PermissionReceiver = new ServiceReceiver(engine, "permissions");
        MoreGamesReceiver = new ServiceReceiver(engine, "more games");
        _defaultHub = new ServiceReceiver(engine, "ready notice") { Name = DefaultReceiver };
        Album = new DeviceAlbum(settings.AlbumPath(DataDirectory));
        Analytics = new AnalyticsRecorder(engine, DataDirectory);
        Microphone = new MicrophoneSimulator(settings.microphone, settings.blowSeconds, _timers, InternalReceiver);
        Screen = new DeviceScreen(engine, settings, _timers, new AdPresenter(settings.ads, _timers, AdsReceiver, engine.Log));
        OpenLink = uri => LinkOpener.OpenWithSystem(uri, engine.Log);
    }

    public GameEngine Engine { get; }

    public DeviceSettings Settings { get; }

    /// <summary>The data directory at install time: "analytics.jsonl" and a relative album folder live here.</summary>
    public string DataDirectory { get; }

    /// <summary>The overlays: ads, toasts, alerts and the loading view.</summary>
    public DeviceScreen Screen { get; }

    public AdPresenter Ads => Screen.Ads;

    public string AnalyticsFile => Analytics.FilePath;

    public string AlbumFolder => Album.Folder;

    /// <summary>Opens a checked http(s) address; the system opener unless replaced (tests record instead).</summary>
    public Action<Uri> OpenLink { get; set; }

    /// <summary>The activity's last "setCanShowAd": whether the SDK may show interstitials on its own.</summary>
    public bool CanShowAdOnItsOwn { get; internal set; } = true;

    internal ServiceReceiver InternalReceiver { get; }

    internal ServiceReceiver AdsReceiver { get; }

    internal ServiceReceiver PermissionReceiver { get; }

    internal ServiceReceiver MoreGamesReceiver { get; }

    internal DeviceAlbum Album { get; }

    internal AnalyticsRecorder Analytics { get; }

    internal MicrophoneSimulator Microphone { get; }

    internal DeviceTimers Timers => _timers;

    /// <summary>
    /// Registers the stand-in in <paramref name="engine"/>'s Java registry, presents the settings' network and
    /// language to the engine, and puts its overlays on screen. The data directory must be set first, and an
    /// engine has one stand-in at a time (dispose it to install another).
    /// </summary>
    public static DeviceSdk Install(GameEngine engine, DeviceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        if (engine.Platform.PersistentDataPath.Length == 0)
            throw new InvalidOperationException("Set the engine's data directory before installing the device stand-in.");
        if (engine.Services.Find<DeviceSdk>() is not null)
            throw new InvalidOperationException("The device stand-in is already installed on this engine; dispose it first.");
        var sdk = new DeviceSdk(engine, settings);
        engine.Services.Set(sdk);
        sdk.Register();
        sdk.PresentDevice();
        _ = InputSystem.For(engine);
        sdk._registrations.Add(engine.AddHook(FrameHook.Input, sdk.Tick, FrameHookOrder.DeviceMessages));
        engine.Log.Info($"DeviceSdk>> installed: {(settings.online ? "online" : "offline")}, album {sdk.AlbumFolder}");
        return sdk;
    }

    /// <summary>Removes the stand-in's classes, overlays and timers.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
        foreach (var name in new[]
                 {
                     JavaNames.Internal, JavaNames.Ads, JavaNames.Analytics, JavaNames.Permission, JavaNames.MoreGames,
                     JavaNames.ReadyNotice,
                 })
            _registry.Unregister(name);
        _registry.Activity = null;
        Microphone.Stop();
        _view.Remove();
        Engine.Services.Remove(this);
    }

    /// <summary>Opens <paramref name="link"/> when it is an absolute http(s) address; anything else is refused with a warning.</summary>
    internal void Open(string method, string link)
    {
        if (!LinkOpener.TryGetOpenableUri(link, out var uri))
        {
            Engine.Log.Warning($"DeviceSdk>> {method}: \"{LogText.Safe(link)}\" is not an http(s) address; nothing is opened.");
            return;
        }
        Engine.Log.Info($"DeviceSdk>> {method}: opening {uri.GetLeftPart(UriPartial.Path)}");
        OpenLink(uri);
    }

    /// <summary>A path from the settings: relative ones under the data directory, empty stays empty.</summary>
    internal string SettingsPath(string path) =>
        path.Length == 0 ? "" : Path.GetFullPath(path, Path.GetFullPath(DataDirectory));

    /// <summary>The receiver for answers that belong to no one service: the ads service's, else the internal one's.</summary>
    internal ServiceReceiver HubReceiver =>
        AdsReceiver.Name.Length > 0 ? AdsReceiver : InternalReceiver.Name.Length > 0 ? InternalReceiver : _defaultHub;

    private void Register()
    {
        _registry.RegisterSingleton(Serialized(InternalInterfaceService.Create(this)));
        _registry.RegisterSingleton(Serialized(AdsService.Create(this)));
        _registry.RegisterSingleton(Serialized(AnalyticsService.Create(Analytics)));
        _registry.RegisterSingleton(Serialized(PermissionService.Create(this)));
        _registry.RegisterSingleton(Serialized(MoreGamesService.Create(this)));
        _registry.RegisterSingleton(Serialized(ReadyNoticeService.Create(this)));
        _registry.Activity = Serialized(ActivityService.Create(this));
    }

    private SerializedJavaObject Serialized(IJavaObject service) => new(service, _gate);

    private void PresentDevice()
    {
        Engine.Platform.Reachability = !Settings.online ? NetworkReachability.NotReachable
            : Settings.wifi ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.ReachableViaCarrierDataNetwork;
        if (Settings.language.Length > 0) Engine.Platform.SystemLanguage = Settings.language;
    }

    private void Tick()
    {
        lock (_gate)
        {
            _timers.Tick();
            Screen.Tick();
            _view.Sync(Screen);
            var input = InputSystem.For(Engine);
            if (input.GetButtonDown(0)) Screen.Click(input.PointerPosition);
        }
    }
}

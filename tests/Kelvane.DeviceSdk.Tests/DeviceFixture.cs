using Kelvane.DeviceSdk.Settings;
using Kelvane.Engine.JavaCalls;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.DeviceSdk.Tests;

/// <summary>
/// An engine on the test clock with the stand-in installed over a temporary data directory, a receiver object
/// "[PluginManager]" recording callbacks, and the services reached as the program reaches them.
/// </summary>
public sealed class DeviceFixture : IDisposable
{
    public const string Receiver = "[PluginManager]";

    public DeviceFixture(Action<DeviceSettings>? configure = null)
    {
        Test = new TestEngine();
        Data = new TempDirectory();
        Test.Engine.Platform.PersistentDataPath = Data.Path;
        Settings = new DeviceSettings();
        configure?.Invoke(Settings);
        Sdk = DeviceSdk.Install(Test.Engine, Settings);
        Sdk.OpenLink = Opened.Add;
        Callbacks = new SceneObject(Receiver).AddComponent<CallbackRecorder>();
    }

    public TestEngine Test { get; }

    public TempDirectory Data { get; }

    public DeviceSettings Settings { get; }

    public DeviceSdk Sdk { get; }

    public CallbackRecorder Callbacks { get; }

    public List<Uri> Opened { get; } = [];

    public static JavaObject Service(string javaClass) => new JavaClass(javaClass).GetStatic<JavaObject>("instance");

    public static JavaObject Internal => Service("com.common.android.InternalInterfaceManager");

    public static JavaObject AdsService => Service("com.common.android.ads.AdsManager");

    public static JavaObject Analytics => Service("com.common.android.analyticscenter.AnalyticsManager");

    public static JavaObject Permissions => Service("com.common.android.permission.PermissionHelper");

    public static JavaObject MoreGames => Service("com.common.android.moregame.MoreGames");

    /// <summary>Registers the recorder's object as the receiver of every service that has one.</summary>
    public DeviceFixture WithReceivers()
    {
        Internal.Call("setReceiverName", Receiver);
        AdsService.Call("setReceiverName", Receiver);
        Permissions.Call("setReceiverName", Receiver);
        MoreGames.Call("setReceiverName", Receiver);
        return this;
    }

    public void Dispose()
    {
        Sdk.Dispose();
        Test.Dispose();
        Data.Dispose();
    }
}

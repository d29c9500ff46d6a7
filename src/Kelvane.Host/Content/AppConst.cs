using System.Text.Json;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// The program's constants, and the switches and launch configuration of the calling thread's current engine (each
/// engine has its own; threads working for no engine read the defaults).
/// </summary>
[LuaBound]
public static class AppConst
{
    private static readonly Switches s_defaults = new();

    /// <summary>Updates from the server allowed. While false, update operations complete without a server.</summary>
    public static bool UpdateMode
    {
        get => Known.UpdateMode;
        set => Own.UpdateMode = value;
    }

    /// <summary>Test mode: server paths use "test/" and the server list's test entries.</summary>
    public static bool DebugMode
    {
        get => Known.DebugMode;
        set => Own.DebugMode = value;
    }

    /// <summary>The launch configuration; an empty one until <see cref="SetConfig"/> runs.</summary>
    public static Config config => Known.Config;

    public static int wrapVersion => config.wrapVersion;

    public static int resVersion => config.resVersion;

    public static bool isPrelaunch => config.prelaunch;

    /// <summary>Lua scripts are read from Lua archives.</summary>
    public static bool LuaBundleMode => true;

    public const string appKey = "com.vyr.mainapp";

    public const string LuaTempDir = "tempDir";

    /// <summary>File extension of packed asset archives.</summary>
    public const string ExtName = ".abpack";

    public const string AssetDir = "StreamingAssets";

    /// <summary>Lua sources are plain text, not precompiled.</summary>
    public const bool LuaByteMode = false;

    public static bool Is64bit() => IntPtr.Size == 8;

    public static string getIosLocalPro() => config.iosLocalPro;

    public static string getAndroidLocalPro() => config.androidLocalPro;

    /// <summary>
    /// Reads the JSON text of "config.json" into a new configuration. A pre-release build in the SDK's test mode
    /// gets version folder 0. Text that is not a configuration is logged as an error, changes nothing and returns
    /// false: defaults would drop settings such as the file-list key, so the caller must not go on with them.
    /// </summary>
    public static bool SetConfig(string text)
    {
        var log = GameEngine.Current.Log;
        var next = Parse(text, out var error);
        if (next is null)
        {
            log.Error("AppConst.SetConfig: config.json is not a valid configuration: " + error);
            return false;
        }
        if (next.prelaunch && ContentServices.Internal.isTestMode()) next.wrapVersion = 0;
        Own.Config = next;
        log.Info("wrapVersion:" + next.wrapVersion + "     resVersion:" + next.resVersion + "   isPrelaunch:" +
                 next.prelaunch + "   testLocalUrl:" + next.testLocalUrl + "  iosLocalPro:" + next.iosLocalPro +
                 "  androidLocalPro:" + next.androidLocalPro);
        return true;
    }

    private static Config? Parse(string? text, out string error)
    {
        error = "";
        try
        {
            return ConfigJson.Read(text ?? "");
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static Switches Known => GameEngine.CurrentOrNull?.Services.Find<Switches>() ?? s_defaults;

    private static Switches Own => GameEngine.Current.Services.Get(static _ => new Switches());

    /// <summary>One engine's switches and configuration.</summary>
    private sealed class Switches
    {
        public volatile bool UpdateMode;
        public volatile bool DebugMode = true;
        public volatile Config Config = new();
    }
}

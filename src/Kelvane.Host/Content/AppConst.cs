using System.Text.Json;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>Process-wide switches and constants, and the launch configuration.</summary>
[LuaBound]
public static class AppConst
{
    private static volatile Config s_config = new();

    /// <summary>Updates from the server allowed. While false, update operations complete without a server.</summary>
    public static bool UpdateMode { get; set; }

    /// <summary>Test mode: server paths use "test/" and the server list's test entries.</summary>
    public static bool DebugMode { get; set; } = true;

    /// <summary>The launch configuration; an empty one until <see cref="SetConfig"/> runs.</summary>
    public static Config config => s_config;

    public static int wrapVersion => s_config.wrapVersion;

    public static int resVersion => s_config.resVersion;

    public static bool isPrelaunch => s_config.prelaunch;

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

    public static string getIosLocalPro() => s_config.iosLocalPro;

    public static string getAndroidLocalPro() => s_config.androidLocalPro;

    /// <summary>
    /// Reads the JSON text of "config.json" into a new configuration. A pre-release build in the SDK's test mode
    /// gets version folder 0. Text that is not a configuration is logged as an error and the defaults apply, so the
    /// launch goes on.
    /// </summary>
    public static void SetConfig(string text)
    {
        var log = GameEngine.Current.Log;
        var parsed = Parse(text, out var error);
        if (parsed is null) log.Error("AppConst.SetConfig: config.json is not valid, the defaults apply: " + error);
        var next = parsed ?? new Config();
        if (next.prelaunch && ContentServices.Internal.isTestMode()) next.wrapVersion = 0;
        s_config = next;
        log.Info("wrapVersion:" + next.wrapVersion + "     resVersion:" + next.resVersion + "   isPrelaunch:" +
                 next.prelaunch + "   testLocalUrl:" + next.testLocalUrl + "  iosLocalPro:" + next.iosLocalPro +
                 "  androidLocalPro:" + next.androidLocalPro);
    }

    private static Config? Parse(string? text, out string error)
    {
        error = "";
        try
        {
            var parsed = JsonSerializer.Deserialize(text ?? "", ConfigJson.Default.Config);
            if (parsed is null)
            {
                error = "the text holds no object";
                return null;
            }
            parsed.iosLocalPro ??= "";
            parsed.androidLocalPro ??= "";
            parsed.fileListPublicKey ??= "";
            return parsed;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }
}

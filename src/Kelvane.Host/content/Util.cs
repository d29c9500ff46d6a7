using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Data paths, digests, time stamps, file helpers and the small helpers that Lua scripts call. Everything runs on
/// the engine's main thread except <see cref="md5"/>, <see cref="md5file"/> and <see cref="GUID"/>, which any
/// thread may call.
/// </summary>
[LuaBound]
public static class Util
{
    private static readonly Dictionary<string, string> s_eventMap = [];

    private static PlatformInfo Platform => GameEngine.Current.Platform;

    /// <summary>
    /// The writable data directory followed by "/". Every platform of this build keeps its content there; the
    /// streaming-assets directory is the read-only install package and never receives writes.
    /// </summary>
    public static string DataPath => Platform.PersistentDataPath.TrimEnd('/') + "/";

    /// <summary>The file address of <see cref="DataPath"/>, built as a URI ("file:///..."), ending in "/".</summary>
    public static string GetRelativePath() => new Uri(DataPath).AbsoluteUri;

    /// <summary>Where the install package's own content is read from on this platform.</summary>
    public static string AppContentPath() => Platform.Platform switch
    {
        AppPlatform.Android => "jar:file://" + Platform.DataPath + "!/assets/",
        AppPlatform.Ios => Platform.DataPath + "/Raw/",
        _ => Platform.DataPath + "/",
    };

    /// <summary>MD5 of the UTF-8 bytes of the text as 32 lowercase hexadecimal digits.</summary>
    public static string md5(string source) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source ?? "")));

    /// <summary>
    /// MD5 of the file's bytes as 32 lowercase hexadecimal digits. Opening is not guarded: a missing file throws
    /// for the caller. A failure while reading is logged and yields the empty text.
    /// </summary>
    public static string md5file(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1,
            FileOptions.SequentialScan);
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogFromAnyThread("md5file() fail, error:" + e.Message);
            return "";
        }
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC by the engine clock, rounded half to even.</summary>
    public static string GetTimeString()
    {
        var now = GameEngine.CurrentOrNull?.Clock.Now ?? DateTime.Now;
        var milliseconds = (now.ToUniversalTime() - DateTime.UnixEpoch).Ticks / (decimal)TimeSpan.TicksPerMillisecond;
        return Math.Round(milliseconds, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A new random GUID in its 36-character hyphenated lowercase form.</summary>
    public static string GUID() => Guid.NewGuid().ToString("D");

    public static bool HaveDirectory(string dir) =>
        TryReadable(dir, out var full, nameof(HaveDirectory)) && Directory.Exists(full);

    /// <summary>Deletes a folder under the data or cache directory; never one of those roots itself.</summary>
    public static void DeleteDirectory(string dir, bool recursive)
    {
        if (TryWritable(dir, out var full, nameof(DeleteDirectory)) && Directory.Exists(full))
            Directory.Delete(full, recursive);
    }

    public static void DeleteFile(string path)
    {
        if (TryWritable(path, out var full, nameof(DeleteFile))) File.Delete(full);
    }

    /// <summary>The whole file as text; none when the path lies outside the readable roots.</summary>
    public static string? GetFileText(string path) =>
        TryReadable(path, out var full, nameof(GetFileText)) ? File.ReadAllText(full) : null;

    /// <summary>Creates the parent folder when missing, then writes the whole file.</summary>
    public static void WriteBytes(string path, byte[] bytes)
    {
        if (!TryWritable(path, out var full, nameof(WriteBytes))) return;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public static int Int(object? o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    public static long Long(object? o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>Single precision first, then that value rounded to 2 decimal places, halves to even.</summary>
    public static float Float(object? o)
    {
        var single = Convert.ToSingle(o, CultureInfo.InvariantCulture);
        return (float)Math.Round((double)single, 2, MidpointRounding.ToEven);
    }

    /// <summary>An engine random integer in [min, max).</summary>
    public static int RandomInt(int min, int max) => GameEngine.Current.Random.Range(min, max);

    /// <summary>An engine random float in [min, max], both ends included.</summary>
    public static float Random(float min, float max) => GameEngine.Current.Random.Range(min, max);

    /// <summary>The text after the last "_", or the whole text when there is none.</summary>
    public static string Uid(string uid)
    {
        var cut = uid.LastIndexOf('_');
        return cut < 0 ? uid : uid[(cut + 1)..];
    }

    /// <summary>The object at path <paramref name="name"/> ("a/b") under <paramref name="obj"/>, or none.</summary>
    public static SceneObject? Child(SceneObject? obj, string name) => obj?.Transform.Find(name)?.SceneObject;

    /// <summary>The object at path <paramref name="name"/> under the parent of <paramref name="obj"/>, or none.</summary>
    public static SceneObject? Peer(SceneObject? obj, string name) => obj?.Transform.Parent?.Find(name)?.SceneObject;

    /// <summary>Component <typeparamref name="T"/> of the child at path <paramref name="name"/>; none when either is missing.</summary>
    [LuaHidden]
    public static T? Get<T>(SceneObject? obj, string name) where T : class => Child(obj, name)?.GetComponent<T>();

    /// <summary>Destroys every <typeparamref name="T"/> already on the object (at the end of the frame), then adds a new one.</summary>
    [LuaHidden]
    public static T? Add<T>(SceneObject? obj) where T : Component, new()
    {
        if (!EngineObject.IsAlive(obj)) return null;
        foreach (var old in obj!.GetComponents<T>()) SceneObject.Destroy(old);
        return obj.AddComponent<T>();
    }

    public static void Enable(Behaviour? behaviour, bool flag)
    {
        if (EngineObject.IsAlive(behaviour)) behaviour!.Enabled = flag;
    }

    /// <summary>Destroys all children, last first (at the end of the frame).</summary>
    public static void ClearChild(Transform? transform)
    {
        if (!EngineObject.IsAlive(transform)) return;
        for (var i = transform!.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(transform.GetChild(i).SceneObject);
    }

    /// <summary>Collects managed memory, then runs a full Lua collection when the Lua manager exists.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ContentServices.Scripts?.CollectGarbage();
    }

    public static bool IsMobile() => Platform.IsPhone;

    public static bool IsAndroid() => Platform.Platform == AppPlatform.Android;

    public static bool IsIOS() => Platform.Platform == AppPlatform.Ios;

    public static bool IsEditor() => Platform.IsEditor;

    public static void Log(string str) => GameEngine.Current.Log.Info(str);

    public static void LogWarning(string str) => GameEngine.Current.Log.Warning(str);

    public static void LogError(string str) => GameEngine.Current.Log.Error(str);

    /// <summary>
    /// Calls the global Lua function <paramref name="module"/> + "." + <paramref name="func"/>; its results, or none
    /// when no Lua manager exists or the function is missing.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        ContentServices.Scripts?.CallFunction(module + "." + func, args);

    public static bool CheckEnvironment() => true;

    public static int CheckRuntimeFile() => 0;

    /// <summary>
    /// An analytics event. Without a table the two-text event (name, "") is sent; with one, its text keys and text
    /// values are copied into the shared map (cleared first) and the event is sent with that map.
    /// </summary>
    public static void SendEventMap(string eventName, IEnumerable<KeyValuePair<object, object?>>? table = null)
    {
        if (table is null)
        {
            ContentServices.Analytics.SendEvent(eventName, "");
            return;
        }
        s_eventMap.Clear();
        foreach (var (key, value) in table)
            if (key is string k && value is string v) s_eventMap[k] = v;
        ContentServices.Analytics.SendEvent(eventName, s_eventMap);
    }

    /// <summary>On Android, tells the SDK's activity whether it may show interstitial ads.</summary>
    public static void SendCanShowInterstitialAd(bool flag)
    {
        if (IsAndroid()) ContentServices.Activity.setCanShowAd(flag);
    }

    private static bool TryReadable(string path, out string full, string operation) =>
        TryUnder(path, out full, operation, Platform.PersistentDataPath, Platform.TemporaryCachePath,
            Platform.StreamingAssetsPath);

    private static bool TryWritable(string path, out string full, string operation) =>
        TryUnder(path, out full, operation, Platform.PersistentDataPath, Platform.TemporaryCachePath);

    /// <summary>Scripts reach only the program's own directories; anything else is refused with a warning.</summary>
    private static bool TryUnder(string path, out string full, string operation, params string[] roots)
    {
        var reason = "no allowed directory";
        foreach (var root in roots)
        {
            if (string.IsNullOrEmpty(root)) continue;
            if (ConfinedPath.TryConfine(root, path, out full, out reason)) return true;
        }
        full = "";
        GameEngine.Current.Log.Warning("Util." + operation + ": refused path " + LogSafe.Text(path) + " (" + reason + ")");
        return false;
    }

    private static void LogFromAnyThread(string text) => GameEngine.CurrentOrNull?.Log.Error(text);
}

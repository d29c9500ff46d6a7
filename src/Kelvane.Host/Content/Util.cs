using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane;

/// <summary>
/// Data paths, digests, time stamps, file helpers and the small helpers that Lua scripts call. Everything runs on
/// the engine's main thread except <see cref="md5"/>, <see cref="md5file"/> and <see cref="GUID"/>, which any
/// thread may call.
/// </summary>
[LuaBound]
public static class Util
{
    private const int HashBufferSize = 128 * 1024;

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
    public static string md5file(string file) => md5file(file, GameEngine.CurrentOrNull?.Log);

    /// <summary>The same, for workers: read failures go to <paramref name="log"/>.</summary>
    internal static string md5file(string file, EngineLog? log)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1,
            FileOptions.SequentialScan);
        var buffer = ArrayPool<byte>.Shared.Rent(HashBufferSize);
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            int read;
            while ((read = stream.Read(buffer, 0, HashBufferSize)) > 0) hash.AppendData(buffer, 0, read);
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error("md5file() fail, error:" + e.Message);
            return "";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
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

    /// <summary>Writes the texture as PNG (see <see cref="WriteBytes"/>); nothing for a missing texture.</summary>
    public static void SaveTexture2D(string path, Texture2D? texture)
    {
        if (EngineObject.IsAlive(texture)) WriteBytes(path, texture.EncodeToPNG());
    }

    /// <summary>Reads the whole render texture back and writes it as PNG; nothing for a missing one.</summary>
    public static void SaveRenderTexture(string path, RenderTexture? rt)
    {
        if (!EngineObject.IsAlive(rt)) return;
        var texture = rt.ReadPixels();
        if (texture is null) return;
        WriteBytes(path, texture.EncodeToPNG());
        SceneObject.DestroyImmediate(texture);
    }

    /// <summary>
    /// The rectangle of the render texture (pixels, from its bottom-left corner, clipped to it) as a new ARGB32
    /// texture without mipmaps; none for a missing render texture.
    /// </summary>
    public static Texture2D? RenderTextureToTexture2D(RenderTexture? rt, Rect rect)
    {
        if (!EngineObject.IsAlive(rt)) return null;
        var whole = rt.ReadPixels();
        if (whole is null) return null;
        var x0 = Math.Clamp((int)rect.X, 0, whole.Width);
        var y0 = Math.Clamp((int)rect.Y, 0, whole.Height);
        var width = Math.Clamp((int)rect.Width, 1, Math.Max(1, whole.Width - x0));
        var height = Math.Clamp((int)rect.Height, 1, Math.Max(1, whole.Height - y0));
        var part = new Texture2D(width, height, TextureFormat.ARGB32, mipChain: false);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height && y0 + y < whole.Height; y++)
        for (var x = 0; x < width && x0 + x < whole.Width; x++)
            pixels[y * width + x] = whole.GetPixel32(x0 + x, y0 + y);
        part.SetPixels32(pixels);
        part.Apply();
        SceneObject.DestroyImmediate(whole);
        return part;
    }

    /// <summary>
    /// The image at <paramref name="relativePath"/> under the data directory, else under the streaming-assets
    /// directory, decoded into a new texture (ARGB32, no mipmaps, linear), marked non-readable when asked; none
    /// when neither file exists, the path leaves those directories or the bytes are no image.
    /// </summary>
    public static Texture2D? LoadTexture2D(string relativePath, bool readOnly)
    {
        var file = ExistingFileUnder(relativePath, Platform.PersistentDataPath) ??
                   ExistingFileUnder(relativePath, Platform.StreamingAssetsPath);
        if (file is null) return null;
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, mipChain: false, linear: true);
        if (texture.LoadImage(File.ReadAllBytes(file), readOnly)) return texture;
        GameEngine.Current.Log.Warning("Util.LoadTexture2D: " + LogSafe.Text(relativePath) + " is not an image");
        SceneObject.DestroyImmediate(texture);
        return null;
    }

    private static string? ExistingFileUnder(string relativePath, string root) =>
        !string.IsNullOrEmpty(root) && ConfinedPath.TryResolve(root, relativePath?.TrimStart('/'), out var full, out _) &&
        File.Exists(full)
            ? full
            : null;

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

    /// <summary>
    /// Runs a full Lua collection when the Lua manager exists (so textures only dead Lua values held are let go),
    /// releases the engine's textures, clips and fonts that nothing holds, then collects managed memory.
    /// </summary>
    public static void ClearMemory()
    {
        ContentServices.Scripts?.CollectGarbage();
        GameEngine.Current.UnloadUnusedAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The engine's built-in font "Arial.ttf" (the system's default face stands in for it).</summary>
    public static Font? GetDefaultFont() => Font.GetBuiltinFont(Font.BuiltinFontName);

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
    /// Removes every handler of the named event of <paramref name="obj"/> (instance or class-wide, public or not).
    /// Only objects of script-bound types are touched, and only an event's own backing field; an unknown name
    /// changes nothing and logs a warning.
    /// </summary>
    public static void ClearEvents(object? obj, string eventName)
    {
        if (obj is null || !IsBoundType(obj.GetType(), nameof(ClearEvents))) return;
        var found = false;
        foreach (var (info, field) in EventsOf(obj.GetType()))
        {
            if (info.Name != eventName) continue;
            field.SetValue(field.IsStatic ? null : obj, null);
            found = true;
        }
        if (!found)
            GameEngine.Current.Log.Warning("Util.ClearEvents: " + obj.GetType().Name + " has no event " +
                                           LogSafe.Text(eventName));
    }

    /// <summary>Does <see cref="ClearEvents"/> for every event of the object's type.</summary>
    public static void ClearAllEvents(object? obj)
    {
        if (obj is null || !IsBoundType(obj.GetType(), nameof(ClearAllEvents))) return;
        foreach (var (_, field) in EventsOf(obj.GetType())) field.SetValue(field.IsStatic ? null : obj, null);
    }

    private const BindingFlags EveryMember =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Events along the type's base chain whose delegate lives in a field of the event's own name.</summary>
    private static IEnumerable<(EventInfo Info, FieldInfo Field)> EventsOf(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        foreach (var info in t.GetEvents(EveryMember))
        {
            var field = t.GetField(info.Name, EveryMember);
            if (field is not null && typeof(Delegate).IsAssignableFrom(field.FieldType)) yield return (info, field);
        }
    }

    private static bool IsBoundType(Type type, string operation)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsDefined(typeof(LuaBoundAttribute), inherit: false)) return true;
        GameEngine.Current.Log.Warning("Util." + operation + ": " + type.Name + " is not a script type; nothing cleared");
        return false;
    }

    /// <summary>
    /// An analytics event. Without a table the two-text event (name, "") is sent; with one, its text keys and text
    /// values are copied into the engine's shared map (cleared first) and the event is sent with that map.
    /// </summary>
    public static void SendEventMap(string eventName, IEnumerable<KeyValuePair<object, object?>>? table = null)
    {
        if (table is null)
        {
            ContentServices.Analytics.SendEvent(eventName, "");
            return;
        }
        var map = GameEngine.Current.Services.Get(static _ => new EventMap()).Values;
        map.Clear();
        foreach (var (key, value) in table)
            if (key is string k && value is string v) map[k] = v;
        ContentServices.Analytics.SendEvent(eventName, map);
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


    /// <summary>The map one engine's analytics events are sent with, reused from event to event.</summary>
    private sealed class EventMap
    {
        public Dictionary<string, string> Values { get; } = [];
    }
}

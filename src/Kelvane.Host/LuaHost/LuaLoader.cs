using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// Reads Lua scripts out of the Lua archives of the writable data directory. A script's archive is named by its
/// folder: "lua/lua.abpack" at the root, else "lua/lua_" + the folder in lower case with "/" as "_" + ".abpack";
/// inside it the script is the text asset of its file name + ".lua.bytes". Archives that are not registered yet are
/// registered on first use. Loose script files are never read. Main thread only.
/// </summary>
[LuaBound]
public sealed class LuaLoader : IDisposable
{
    private const string LuaFolder = "lua/";
    private const string RootKey = "lua";

    private readonly Dictionary<string, PackedArchive> _bundles = new(StringComparer.Ordinal);

    [LuaHidden]
    public LuaLoader()
    {
        BundleMode = AppConst.LuaBundleMode;
    }

    /// <summary>Scripts come from archives; set from <see cref="AppConst.LuaBundleMode"/>.</summary>
    public bool BundleMode { get; }

    /// <summary>The registered archives by key ("lua", "lua_game_level").</summary>
    [LuaHidden]
    public IReadOnlyDictionary<string, PackedArchive> Bundles => _bundles;

    /// <summary>
    /// Registers one Lua archive, given by its path under the data directory ("lua/lua_comm.abpack"), under the key
    /// of its name without "lua/" and ".abpack". A missing or unreadable archive is skipped; a path that would leave
    /// the data directory is refused with a warning.
    /// </summary>
    public void AddBundle(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var lower = name.ToLowerInvariant();
        if (!ConfinedPath.TryConfine(Util.DataPath, lower, out var path, out var reason))
        {
            GameEngine.Current.Log.Warning("LuaLoader.AddBundle: refused path " + LogSafe.Text(name) + " (" + reason + ")");
            return;
        }
        if (!File.Exists(path)) return;
        var archive = PackedArchive.Open(File.ReadAllBytes(path), lower);
        if (archive is null) return;
        var key = KeyOf(lower);
        if (_bundles.Remove(key, out var old)) old.Unload(true);
        _bundles[key] = archive;
    }

    /// <summary>
    /// The bytes of a script ("Comm/Main.lua", "Game/Level/Board"), or null when no archive holds it. The folder's
    /// archive is registered on the first miss and looked up once more.
    /// </summary>
    public byte[]? ReadFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        var name = fileName.Replace('\\', '/');
        var bytes = FindInBundles(name, out var key);
        if (bytes is not null || _bundles.ContainsKey(key)) return bytes;
        AddBundle(key == RootKey ? LuaFolder + RootKey + AppConst.ExtName : LuaFolder + key + AppConst.ExtName);
        return FindInBundles(name, out _);
    }

    /// <summary>The script as a chunk named after its path, so errors read "Comm/Main.lua:3: ...".</summary>
    [LuaHidden]
    public LuaChunk? Load(string fileName)
    {
        var bytes = ReadFile(fileName);
        return bytes is null ? null : new LuaChunk(bytes, "@" + fileName);
    }

    /// <summary>The archive key a script's folder maps to: "lua" at the root, "lua_game_level" for Game/Level.</summary>
    public static string BundleKeyOf(string fileName)
    {
        var name = fileName.Replace('\\', '/');
        var slash = name.LastIndexOf('/');
        return slash <= 0 ? RootKey : RootKey + "_" + name[..slash].ToLowerInvariant().Replace('/', '_');
    }

    /// <summary>The asset name of a script inside its archive: the file name + ".lua" when missing + ".bytes".</summary>
    public static string AssetNameOf(string fileName)
    {
        var name = fileName.Replace('\\', '/');
        var file = name[(name.LastIndexOf('/') + 1)..];
        if (!file.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)) file += ".lua";
        return file + ".bytes";
    }

    /// <summary>Unloads every registered archive with the scripts read from them.</summary>
    public void Dispose()
    {
        foreach (var archive in _bundles.Values) archive.Unload(true);
        _bundles.Clear();
    }

    private byte[]? FindInBundles(string name, out string key)
    {
        key = BundleKeyOf(name);
        if (!_bundles.TryGetValue(key, out var archive)) return null;
        var asset = archive.LoadAsset<TextAsset>(AssetNameOf(name));
        if (asset is null) return null;
        var bytes = asset.Bytes;
        SceneObject.DestroyImmediate(asset);
        return bytes;
    }

    private static string KeyOf(string lowerName)
    {
        var key = lowerName.StartsWith(LuaFolder, StringComparison.Ordinal) ? lowerName[LuaFolder.Length..] : lowerName;
        return key.EndsWith(AppConst.ExtName, StringComparison.Ordinal) ? key[..^AppConst.ExtName.Length] : key;
    }
}

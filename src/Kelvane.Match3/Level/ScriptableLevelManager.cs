using HoneyDrops.Scripts.Core;
using Kelvane;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>The raw level loaders: from the level's packed archive, or from the resource folder.</summary>
[LuaBound]
public static class ScriptableLevelManager
{
    /// <summary>The archive of level <paramref name="level"/>: "mainapp/mainapp_honey_level_" + N + ".abpack".</summary>
    public static string ArchivePath(int level) => "mainapp/mainapp_honey_level_" + level + ".abpack";

    /// <summary>The asset holding level <paramref name="level"/> in its archive: "Level_" + N.</summary>
    public static string AssetName(int level) => "Level_" + level;

    /// <summary>
    /// Loads level <paramref name="level"/> from its archive through the archive manager: inside this call when the
    /// archive is open already, on a later frame otherwise. A missing archive, a missing asset or a description
    /// that cannot be played calls <paramref name="onLoadFailed"/> with the reason (also logged); nothing throws.
    /// </summary>
    public static void LoadLevelAB(int level, Action<LevelData> onLoaded, Action<string>? onLoadFailed = null)
    {
        var path = ArchivePath(level);
        AssetBundleManager.Instance.LoadAsset(path,
            archive => ReadFromArchive(level, path, archive, onLoaded, onLoadFailed),
            () => Fail(onLoadFailed, $"the level archive {path} is missing or unreadable"));
    }

    /// <summary>
    /// Level <paramref name="level"/> from the resource folder: "Levels/Level_" + N, else element N - 1 of
    /// "Levels/LevelScriptable"; a copy, or null (reason logged) when there is none or it is malformed.
    /// </summary>
    public static LevelData? LoadLevel(int level)
    {
        var resources = GameEngine.Current.Resources;
        try
        {
            var name = "Levels/" + AssetName(level);
            if (resources.Load<TextAsset>(name) is { } single) return LevelJson.Read(single.Data.Span, name).DeepCopy(level);
            if (resources.Load<TextAsset>("Levels/LevelScriptable") is { } list)
                return LevelJson.ReadFromList(list.Data.Span, "Levels/LevelScriptable", level)?.DeepCopy(level);
        }
        catch (LevelFormatException error)
        {
            GameEngine.Current.Log.Error("ScriptableLevelManager>> level " + level + " refused: " + error.Message);
        }
        return null;
    }

    /// <summary>Reads a level file from disk (outside any archive) with the same reader.</summary>
    /// <exception cref="LevelFormatException">The file is missing, unreadable or not a playable level.</exception>
    public static LevelData LoadLevelFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, "(file)", "cannot be read: " + error.Message);
        }
        return LevelJson.Read(bytes, path);
    }

    private static void ReadFromArchive(int level, string path, PackedArchive archive, Action<LevelData> onLoaded, Action<string>? onLoadFailed)
    {
        var name = AssetName(level);
        if (archive.LoadAsset<TextAsset>(name) is not { } asset)
        {
            Fail(onLoadFailed, archive.Contains(name)
                ? $"the level asset {name} in {path} cannot be read"
                : $"the level archive {path} holds no asset {name}");
            return;
        }
        LevelData data;
        try
        {
            var file = path + ":" + name;
            data = asset is DataAsset parsed ? LevelJson.Read(parsed.Root, file) : LevelJson.Read(asset.Data.Span, file);
        }
        catch (LevelFormatException error)
        {
            Fail(onLoadFailed, "level refused: " + error.Message);
            return;
        }
        onLoaded(data);
    }

    private static void Fail(Action<string>? onLoadFailed, string reason)
    {
        GameEngine.Current.Log.Error("ScriptableLevelManager>> " + reason);
        onLoadFailed?.Invoke(reason);
    }
}

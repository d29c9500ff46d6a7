using Kelvane;
using Kelvane.Engine;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The game's sound clips by name, played through the audio manager from "Sounds/Match3/" in the resource folder;
/// a clip is played at most once every 0.05 s, so a bunch of pieces going at once sounds once.
/// </summary>
[LuaBound]
public static class MatchSounds
{
    public const string appearStipedColorBomb = "appearStipedColorBomb";
    public const string wrongMatch = "wrongMatch";
    public const string dragItem = "dragItem";
    public const string destroy = "destroy";
    public const string drop = "drop";

    /// <summary>Clips of a list: the name with a number.</summary>
    private const int ClipsPerList = 3;
    private const float MinGap = 0.05f;
    private const string Folder = "Sounds/Match3/";

    [ThreadStatic] private static Dictionary<string, float>? t_lastPlayed;

    /// <summary>Whether sounds reach the audio manager; off in headless runs that have no clips.</summary>
    [ThreadStatic] private static bool t_enabled;

    public static bool Enabled { get => t_enabled; set => t_enabled = value; }

    /// <summary>The last clip names asked for, newest last (kept short), for the level screen and tests.</summary>
    [ThreadStatic] private static List<string>? t_history;

    public static IReadOnlyList<string> History => t_history ??= [];

    public static void Play(string name)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return;
        var last = t_lastPlayed ??= new Dictionary<string, float>(StringComparer.Ordinal);
        var now = engine.Time.Time;
        if (last.TryGetValue(name, out var at) && now - at < MinGap && now >= at) return;
        last[name] = now;
        var history = t_history ??= [];
        if (history.Count >= 32) history.RemoveAt(0);
        history.Add(name);
        if (t_enabled) AudioManager.Instance.PlaySoundEffect(Folder + name);
    }

    /// <summary>Plays one clip of a list ("destroy" → "destroy1".."destroy3").</summary>
    public static void PlayRandom(string list)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return;
        Play(list + engine.Random.Range(1, ClipsPerList + 1));
    }
}

using System.Collections.Concurrent;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The pieces' sound clips by name, played through the level's sounds; a clip plays at most once every 0.05 s of
/// game time, so a bunch of pieces going at once sounds once.
/// </summary>
[LuaBound]
public static class MatchSounds
{
    public const string appearStipedColorBomb = "appearStipedColorBomb";
    public const string wrongMatch = "wrongMatch";
    public const string destroy = "destroy";
    public const string drop = "drop";

    /// <summary>Clips of a list: the list's name with a number from 1.</summary>
    private const int ClipsPerList = 3;

    private const float MinGap = 0.05f;

    public static void Play(string name)
    {
        if (LevelManager.THIS is not { } level) return;
        var last = level.Engine.Services.Get(static _ => new LastPlayed()).ByName;
        var now = level.Engine.Time.Time;
        if (last.TryGetValue(name, out var at) && now - at < MinGap) return;
        last[name] = now;
        level.sounds.PlayOneShot(name);
    }

    /// <summary>Plays one clip of a list ("destroy" → "destroy1".."destroy3").</summary>
    public static void PlayRandom(string list)
    {
        if (LevelManager.THIS is not { } level) return;
        Play(ClipsOf(list)[level.Engine.Random.Range(1, ClipsPerList + 1) - 1]);
    }

    /// <summary>A list's clip names, made once: pieces play them all the time.</summary>
    private static string[] ClipsOf(string list) =>
        s_clipNames.GetOrAdd(list, static name => [.. Enumerable.Range(1, ClipsPerList).Select(n => name + n)]);

    private static readonly ConcurrentDictionary<string, string[]> s_clipNames = new(StringComparer.Ordinal);

    /// <summary>When each clip of one engine last played, by name (each engine has its own clock).</summary>
    private sealed class LastPlayed
    {
        public Dictionary<string, float> ByName { get; } = new(StringComparer.Ordinal);
    }
}

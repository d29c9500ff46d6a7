using HoneyDrops.Scripts.Level;
using Kelvane.Engine;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The game's static values (the level manager instance, the score, the event handlers, the last loaded level),
/// kept per engine so that engines running side by side never share a level.
/// </summary>
internal sealed class LevelScope
{
    public LevelManager? Manager;

    public int Score;

    public int FinishLeftLimit;

    public LevelData? LastLoaded;

    public bool ThrivingBlockCreated;

    public ObjectPooler? Pooler;

    /// <summary>The pieces' art: the sprite of a name, installed by the level's art.</summary>
    public Func<string, Kelvane.Engine.Assets.Sprite?>? FindSprite;

    /// <summary>The cross-scene record: how many levels were prepared, and whether the last one was won.</summary>
    public int PassCount;

    public bool WonLastLevel;

    public readonly LevelEvents Events = new();

    public static LevelScope Current => For(GameEngine.Current);

    public static LevelScope For(GameEngine engine) => engine.Services.Get(static _ => new LevelScope());
}

using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine;
using Kelvane.Engine.Input;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Timing;
using Kelvane.Toolkit.Pointer;

namespace Kelvane.LevelBot.Play;

/// <summary>
/// One game on an engine of its own, on a manual clock that moves a fixed step per frame, seeded: the level
/// manager with its pool and move finder, as a level scene holds them. Owns the engine; dispose it on the thread
/// that made it.
/// </summary>
internal sealed class BotGame : IDisposable
{
    /// <summary>A frame's game time: 1/30 s (the fixed step of 0.02 s still runs one or two steps a frame).</summary>
    public const long FrameTicks = TimeSpan.TicksPerSecond / 30;

    private readonly ManualClock _clock = new();
    private float _lastPressTime = float.NegativeInfinity;

    public BotGame(int seed, string dataDirectory)
    {
        Faults = new FaultSink();
        var log = new EngineLog();
        log.AddSink(Faults);
        Engine = new GameEngine(_clock, log);
        Engine.Random.Seed(seed);
        Engine.Platform.PersistentDataPath = dataDirectory;
        Engine.Platform.StreamingAssetsPath = Path.Combine(dataDirectory, "streaming");
        Random = new Random(seed);
        new SceneObject("Pool").AddComponent<ObjectPooler>();
        Manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Manager.menus = Shell;
        Manager.inventory = Shell;
        Manager.levelMap = Shell;
        Manager.sounds = Shell;
        Manager.boostButtons = Shell;
        Ai = new SceneObject("AI").AddComponent<AI>();
        Frame();
    }

    public GameEngine Engine { get; }

    public LevelManager Manager { get; }

    public AI Ai { get; }

    public BotShell Shell { get; } = new();

    public FaultSink Faults { get; }

    /// <summary>The bot's own choices (random moves, greedy ties), seeded like the game.</summary>
    public Random Random { get; }

    public FieldBoard? Board => Manager.field;

    /// <summary>Swaps the game took back since the last move that stood; policies leave them out.</summary>
    public HashSet<Swap> Refused { get; } = [];

    /// <summary>Swaps the game took back over the whole game.</summary>
    public int RefusedTotal { get; set; }

    /// <summary>Whether the game already took back <paramref name="swap"/> (or the same pair the other way) on this board.</summary>
    public bool WasRefused(Swap swap) =>
        Refused.Contains(swap) || Refused.Contains(new Swap(swap.ToCol, swap.ToRow, -swap.Dx, -swap.Dy));

    public GameState State => Manager.GameStatus;

    /// <summary>Game time in seconds.</summary>
    public double Time => _clock.ElapsedTicks / (double)TimeSpan.TicksPerSecond;

    public void Frame()
    {
        _clock.Advance(FrameTicks);
        Engine.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of game time; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        var until = _clock.ElapsedTicks + (long)(seconds * TimeSpan.TicksPerSecond);
        while (!condition())
        {
            if (_clock.ElapsedTicks >= until) return false;
            Frame();
        }
        return true;
    }

    /// <summary>
    /// Whether the board rests: the destroy loop ended, input is open, nothing falls or is being destroyed, and a
    /// press now would not count as the second half of a double tap.
    /// </summary>
    public bool IsQuiet()
    {
        if (Manager.findMatchesStarted || Manager.DragBlocked || DestroyingPipeline.THIS?.IsBusy == true) return false;
        if (Engine.Time.Time <= _lastPressTime + ClickManager.Instance().MaxTimeToClick) return false;
        if (Board is not { } board) return true;
        foreach (var square in board.squaresArray)
            if (square?.Item is { } item && (item.falling || item.needFall || item.destroying)) return false;
        return true;
    }

    /// <summary>
    /// Plays <paramref name="swap"/> as a player's drag: the pointer presses on the piece, moves halfway toward the
    /// neighbour on the next frame (which chooses the swap), and lets go on the frame after.
    /// </summary>
    public void Drag(Swap swap)
    {
        var board = Board ?? throw new InvalidOperationException("no board in play");
        var from = board.GetSquare(swap.Col, swap.Row)!.Transform.Position;
        var to = board.GetSquare(swap.ToCol, swap.ToRow)!.Transform.Position;
        var input = InputSystem.For(Engine).Injector;
        input.MovePointer(new Vector2(from.X, from.Y));
        input.PressButton(0);
        _lastPressTime = Engine.Time.Time;
        Frame();
        input.MovePointer(new Vector2((from.X + to.X) / 2, (from.Y + to.Y) / 2));
        Frame();
        input.ReleaseButton(0);
        Frame();
    }

    public void Dispose() => Engine.Dispose();
}

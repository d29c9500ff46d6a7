using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Storage;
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
    /// <summary>Frames per second of game time unless told otherwise.</summary>
    public const int DefaultFrameRate = 30;

    private readonly ManualClock _clock = new();
    private readonly long _frameTicks;
    private float _lastPressTime = float.NegativeInfinity;

    /// <param name="frameRate">Frames per second of game time; fewer frames play faster, the fixed step (0.02 s) still runs as often.</param>
    public BotGame(int seed, string dataDirectory, int frameRate = DefaultFrameRate)
    {
        Seed = seed;
        DataDirectory = dataDirectory;
        FrameRate = frameRate;
        _frameTicks = TimeSpan.TicksPerSecond / frameRate;
        Faults = new FaultSink();
        var log = new EngineLog();
        log.AddSink(Faults);
        Engine = new GameEngine(_clock, log);
        Engine.Random.Seed(seed);
        Graphics.For(Engine).DrawsFrames = false;
        Engine.UsePreferences(PreferenceStore.InMemory(log));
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

    public int Seed { get; }

    public string DataDirectory { get; }

    public int FrameRate { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Every drag so far with the frame it began on: with the seed, what plays this game again up to now.</summary>
    public List<(int Frame, Swap Swap)> Drags { get; } = [];

    public LevelManager Manager { get; }

    public AI Ai { get; }

    public BotShell Shell { get; } = new();

    public FaultSink Faults { get; }

    /// <summary>The bot's own choices (random moves, greedy ties), seeded like the game.</summary>
    public Random Random { get; }

    public FieldBoard? Board => Manager.field;

    /// <summary>Swaps the game took back since the last move that stood; policies leave them out.</summary>
    public HashSet<Swap> Refused { get; } = [];

    /// <summary>Whether the game already took back <paramref name="swap"/> (or the same pair the other way) on this board.</summary>
    public bool WasRefused(Swap swap) =>
        Refused.Contains(swap) || Refused.Contains(new Swap(swap.ToCol, swap.ToRow, -swap.Dx, -swap.Dy));

    public GameState State => Manager.GameStatus;

    /// <summary>Game time in seconds.</summary>
    public double Time => _clock.ElapsedTicks / (double)TimeSpan.TicksPerSecond;

    public void Frame()
    {
        _clock.Advance(_frameTicks);
        Engine.RunFrame();
        Frames++;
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

    /// <summary>What keeps the board from resting, for failure messages: "destroy loop running, input blocked, 2 pieces falling".</summary>
    public string DescribeBusy()
    {
        var busy = new List<string>();
        if (Manager.findMatchesStarted) busy.Add($"destroy loop running (pass {Manager.destLoopIterations})");
        if (Manager.DragBlocked) busy.Add("input blocked");
        if (DestroyingPipeline.THIS?.IsBusy == true) busy.Add("destroy pipeline busy");
        if (Manager.itemsFlyingToTarget > 0) busy.Add($"{Manager.itemsFlyingToTarget} pieces flying to the goal");
        if (Manager.multicolorsWorking > 0) busy.Add($"{Manager.multicolorsWorking} multicolor bonuses at work");
        if (Manager.marmaladesFlying > 0) busy.Add($"{Manager.marmaladesFlying} marmalade flights");
        if (Manager.StopFall.Count > 0) busy.Add($"falling stopped by {Manager.StopFall.Count}");
        var items = Board?.squaresArray.Select(s => s?.Item).OfType<Item>().ToList() ?? [];
        if (items.Count(i => i.falling || i.needFall) is > 0 and var falling) busy.Add($"{falling} pieces falling");
        if (items.Count(i => i.destroying) is > 0 and var destroying) busy.Add($"{destroying} pieces being destroyed");
        busy.Add("state " + State);
        return string.Join(", ", busy);
    }

    /// <summary>
    /// Plays <paramref name="swap"/> as a player's drag: the pointer presses on the piece, moves halfway toward the
    /// neighbour on the next frame (which chooses the swap), and lets go on the frame after.
    /// </summary>
    public void Drag(Swap swap)
    {
        var board = Board ?? throw new InvalidOperationException("no board in play");
        if (swap.IsTap)
        {
            DoubleTap(board, swap);
            return;
        }
        var from = board.GetSquare(swap.Col, swap.Row)!.Transform.Position;
        var to = board.GetSquare(swap.ToCol, swap.ToRow)!.Transform.Position;
        Drags.Add((Frames, swap));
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

    /// <summary>Two taps on the piece a tenth of a second apart: the game's double tap, which fires a bonus in place.</summary>
    private void DoubleTap(FieldBoard board, Swap swap)
    {
        Drags.Add((Frames, swap));
        var at = board.GetSquare(swap.Col, swap.Row)!.Transform.Position;
        var input = InputSystem.For(Engine).Injector;
        input.MovePointer(new Vector2(at.X, at.Y));
        for (var tap = 0; tap < 2; tap++)
        {
            input.PressButton(0);
            _lastPressTime = Engine.Time.Time;
            Frame();
            input.ReleaseButton(0);
            RunUntil(() => false, 0.1);
        }
    }

    /// <summary>
    /// The move a tutorial step allows, when one is shown: its piece dragged the shown way, or a double tap when
    /// the step's piece is to be tapped; null outside a step.
    /// </summary>
    public Swap? TutorialMove()
    {
        if (!Manager.tutorialTime || Board is not { } board) return null;
        Swap? tap = null;
        foreach (var square in board.squaresArray)
        {
            if (square?.Item is not { tutorialUsableItem: true } item) continue;
            var way = item.tutorialUsableItemDirection;
            if (way != Vector3.Zero) return new Swap(square.col, square.row, (int)MathF.Round(way.X), -(int)MathF.Round(way.Y));
            if (item == HoneyDrops.Scripts.Tutorial.TutorialManager.THIS?.GetTipItem()) tap = new Swap(square.col, square.row, 0, 0);
        }
        return tap;
    }

    public void Dispose() => Engine.Dispose();
}

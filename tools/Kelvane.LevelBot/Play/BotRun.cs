using System.Diagnostics;
using Kelvane.LevelBot.Levels;
using Kelvane.LevelBot.Policies;

namespace Kelvane.LevelBot.Play;

/// <summary>What to play: the levels, games per level, the first seed, the policy and how many engines at once.</summary>
internal sealed record BotPlan(IReadOnlyList<BotLevel> Levels, int Games, int Seed, PolicyKind Policy, int Jobs, int FrameRate = BotGame.DefaultFrameRate);

/// <summary>The games of one level, in game order, and the engine time they took in total.</summary>
internal sealed record LevelOutcome(BotLevel Level, IReadOnlyList<GameResult> Games, TimeSpan PlayTime);

/// <summary>
/// Plays every game of a plan on <see cref="BotPlan.Jobs"/> threads, one engine at a time per thread. Game g of
/// every level is seeded with seed + g, whichever thread plays it, so a run gives the same results with any number
/// of jobs, and a single game is played again with <c>--games 1 --seed</c> its seed.
/// </summary>
internal sealed class BotRun
{
    private readonly BotPlan _plan;
    private readonly (int Level, int Game)[] _jobs;
    private readonly GameResult?[] _results;
    private readonly long[] _ticks;
    private int _next = -1;
    private int _done;

    public BotRun(BotPlan plan)
    {
        _plan = plan;
        var playable = Enumerable.Range(0, plan.Levels.Count).Where(i => plan.Levels[i].Refusal is null);
        _jobs = [.. playable.SelectMany(level => Enumerable.Range(0, plan.Games).Select(game => (level, game)))];
        _results = new GameResult?[_jobs.Length];
        _ticks = new long[_jobs.Length];
    }

    public int TotalGames => _jobs.Length;

    /// <summary>Threads that play: the jobs asked for, no more than there are games.</summary>
    public int Threads => Math.Max(1, Math.Min(_plan.Jobs, _jobs.Length));

    public int GamesDone => Volatile.Read(ref _done);

    /// <summary>Plays everything; <paramref name="progress"/> is called on the calling thread about ten times a second.</summary>
    public IReadOnlyList<LevelOutcome> Run(Action<BotRun>? progress = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "kelvane-levelbot-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var threads = Enumerable.Range(0, Threads)
                .Select(worker => new Thread(() => Work(Path.Combine(root, "w" + worker))) { IsBackground = true, Name = "level bot " + worker })
                .ToList();
            threads.ForEach(t => t.Start());
            while (!threads.TrueForAll(t => t.Join(100))) progress?.Invoke(this);
            progress?.Invoke(this);
            return Outcomes();
        }
        finally
        {
            try
            {
                if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless; the run's results stand.
            }
        }
    }

    private void Work(string workerRoot)
    {
        var prepared = new HashSet<int>();
        for (var job = Interlocked.Increment(ref _next); job < _jobs.Length; job = Interlocked.Increment(ref _next))
        {
            var (levelIndex, game) = _jobs[job];
            var level = _plan.Levels[levelIndex];
            var data = Path.Combine(workerRoot, "L" + levelIndex);
            var seed = unchecked(_plan.Seed + game);
            var watch = Stopwatch.StartNew();
            try
            {
                if (prepared.Add(levelIndex)) WriteArchive(level, data);
                _results[job] = GamePlayer.Play(level, seed, _plan.Policy, data, _plan.FrameRate);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                prepared.Remove(levelIndex);
                _results[job] = GameResult.Failed(seed, new GameFailure(FailureKind.Exception, $"the level's archive could not be written under {data}: {error.Message}"));
            }
            _ticks[job] = watch.Elapsed.Ticks;
            Interlocked.Increment(ref _done);
        }
    }

    private static void WriteArchive(BotLevel level, string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, HoneyDrops.Scripts.Level.ScriptableLevelManager.ArchivePath(level.Number));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, level.Archive!);
    }

    private List<LevelOutcome> Outcomes()
    {
        var outcomes = new List<LevelOutcome>();
        for (var i = 0; i < _plan.Levels.Count; i++)
        {
            var games = new List<GameResult>();
            long ticks = 0;
            for (var job = 0; job < _jobs.Length; job++)
            {
                if (_jobs[job].Level != i) continue;
                games.Add(_results[job]!);
                ticks += _ticks[job];
            }
            outcomes.Add(new LevelOutcome(_plan.Levels[i], games, TimeSpan.FromTicks(ticks)));
        }
        return outcomes;
    }
}

using Kelvane.Engine;
using Kelvane.Engine.Input;

namespace Kelvane.App;

/// <summary>The input recording or replay the options ask for, read and checked before anything starts.</summary>
internal sealed class AppInput : IDisposable
{
    private readonly string? _recordPath;
    private readonly bool _fixedStep;
    private InputRecorder? _recorder;

    private AppInput(InputReplay? replay, string? recordPath, bool fixedStep)
    {
        Replay = replay;
        _recordPath = recordPath;
        _fixedStep = fixedStep;
    }

    public InputReplay? Replay { get; }

    /// <summary>The recording or replay of <paramref name="options"/>; null with the problem when it cannot be used.</summary>
    public static AppInput? Prepare(AppOptions options, out string? problem)
    {
        problem = null;
        if (options.RecordFile is { } record)
        {
            var path = Path.GetFullPath(record);
            problem = WritableLocation.CheckFile("--record", path);
            return problem is null ? new AppInput(null, path, options.FixedStep) : null;
        }
        if (options.ReplayFile is not { } replayFile) return new AppInput(null, null, options.FixedStep);
        var replay = InputReplay.Load(Path.GetFullPath(replayFile), out var error);
        if (replay is not null) return new AppInput(replay, null, options.FixedStep);
        problem = $"--replay {replayFile} {error}.";
        return null;
    }

    /// <summary>
    /// Puts the replay in place of the engine's input device, or the recorder around it. Call once the device
    /// (the window's, or none) is in place.
    /// </summary>
    public void Install(GameEngine engine)
    {
        var input = InputSystem.For(engine);
        if (Replay is not null) input.Backend = Replay;
        if (_recordPath is null) return;
        _recorder = new InputRecorder(input.Backend, new StreamWriter(_recordPath));
        input.Backend = _recorder;
        engine.Log.Info($"Kelvane>> recording input to {_recordPath}");
        if (!_fixedStep)
            engine.Log.Warning("Kelvane>> recording on the wall clock: a replay gives the same input on the same " +
                               "frames, but frames of another length; record with --fixed-step to replay exactly.");
    }

    /// <summary>Ends the recording with its last frame.</summary>
    public void Dispose() => _recorder?.Dispose();
}

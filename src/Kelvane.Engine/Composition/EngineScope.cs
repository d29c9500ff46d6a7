namespace Kelvane.Engine;

/// <summary>The time one engine is current on a thread (<see cref="GameEngine.Enter"/>); disposing it restores the previous one.</summary>
public readonly struct EngineScope : IDisposable
{
    private readonly GameEngine? _previous;

    internal EngineScope(GameEngine? previous)
    {
        _previous = previous;
    }

    public void Dispose() => GameEngine.Restore(_previous);
}

namespace Kelvane.Engine.UI;

/// <summary>Runs one listener; its exception goes to the engine's log (or further when no engine runs here).</summary>
internal static class UIEventCalls
{
    public static void Run<T>(T listener, Action<T> call)
    {
        if (GameEngine.CurrentOrNull is { } engine) engine.Invoke(listener, call);
        else call(listener);
    }
}

using Kelvane.Engine;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Pointer;

/// <summary>
/// Detects a double click: a click opens a window from <see cref="MinTimeToClick"/> to <see cref="MaxTimeToClick"/>
/// seconds of game time after it, and a second click inside that window is a double click. One shared detector
/// per engine.
/// </summary>
[LuaBound]
public sealed class ClickManager
{
    private readonly GameEngine _engine;
    private float _windowStart;
    private float _windowEnd;

    private ClickManager(GameEngine engine) => _engine = engine;

    public float MaxTimeToClick = 0.6f;

    public float MinTimeToClick = 0.05f;

    public bool IsDebug;

    /// <summary>The detector of the calling thread's engine.</summary>
    public static ClickManager Instance() => GameEngine.Current.Services.Get(static e => new ClickManager(e));

    /// <summary>
    /// True when this click falls inside the window the previous one opened (the window then closes); otherwise
    /// this click opens a new window and the answer is false. Time is the engine's scaled game time.
    /// </summary>
    public bool DoubleClick()
    {
        var now = _engine.Time.Time;
        if (_windowStart <= now && now <= _windowEnd)
        {
            if (IsDebug) _engine.Log.Info("Double Click");
            _windowStart = 0;
            _windowEnd = 0;
            return true;
        }
        _windowStart = now + MinTimeToClick;
        _windowEnd = now + MaxTimeToClick;
        return false;
    }
}

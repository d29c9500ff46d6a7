using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>The size of the engine's screen in pixels: the logical resolution the window letterboxes.</summary>
[LuaBound]
public static class Screen
{
    public static int Width => GameEngine.Current.Platform.ScreenWidth;

    public static int Height => GameEngine.Current.Platform.ScreenHeight;
}

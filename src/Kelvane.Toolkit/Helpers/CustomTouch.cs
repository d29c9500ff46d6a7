using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Helpers;

/// <summary>Touch feedback for scripts.</summary>
[LuaBound]
public static class CustomTouch
{
    /// <summary>Does nothing on this platform, which has no vibration motor.</summary>
    public static void Vibrate(int power) => _ = power;
}

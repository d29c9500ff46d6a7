using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Platform;

/// <summary>What scripts may read about the device the app runs on.</summary>
[LuaBound]
public static class Application
{
    /// <summary>The device's language by name: "English", "ChineseSimplified", "ChineseTraditional", "Chinese", ...</summary>
    public static string SystemLanguage => GameEngine.Current.Platform.SystemLanguage;
}

using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded (the numbers are what scripts see).</summary>
[LuaBound]
public enum LoadSceneMode
{
    /// <summary>Every object not marked to survive is destroyed first.</summary>
    Single = 0,

    /// <summary>The scene is added beside the loaded ones.</summary>
    Additive = 1,
}

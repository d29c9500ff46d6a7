using Kelvane.Lua;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>The goal catalogue (the resource "Levels/TargetEditorScriptable"): every goal kind a level can name.</summary>
[LuaBound]
public sealed class TargetEditorScriptable
{
    /// <summary>Where the catalogue lives in the resource folder.</summary>
    public const string ResourcePath = "Levels/TargetEditorScriptable";

    public List<TargetContainer> targets = [];
}

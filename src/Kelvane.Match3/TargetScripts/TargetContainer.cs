using Kelvane.Lua;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>One goal kind of the goal catalogue: the goal class's name, its texts and the names of what it counts.</summary>
[LuaBound]
public sealed class TargetContainer
{
    public string name = "";

    public string Description = "";

    public string FailedDescription = "";

    public int descriptionLocalizationRefrence;

    public int failedLocalizationRefrence;

    /// <summary>Names of the goal templates (what is counted).</summary>
    public List<string> defaultTargets = [];

    public string GetDescription() => Description;

    public string GetFailedDescription() => FailedDescription;

    public TargetContainer DeepCopy()
    {
        var copy = (TargetContainer)MemberwiseClone();
        copy.defaultTargets = [.. defaultTargets];
        return copy;
    }
}

using Kelvane.Lua;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>One counted sub goal: what is counted (a template name) and how many are left.</summary>
[LuaBound]
public sealed class SubTargetContainer
{
    /// <summary>Name of the goal template whose objects are counted.</summary>
    public string targetPrefab = "";

    public int count;

    public int preCount;

    /// <summary>The container's index in the level's list, set on play copies.</summary>
    public int color;

    public int GetCount() => count;

    public void SetCount(int n) => count = n;

    public void changeCount(int delta) => count = Math.Max(0, count + delta);

    public SubTargetContainer DeepCopy() => (SubTargetContainer)MemberwiseClone();
}

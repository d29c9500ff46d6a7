using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>
/// Collecting pieces: each sub goal names a template, either a piece kind's tag or "Item" + a colour code for the
/// pieces of that colour. Reached when the remaining amount is below 1.
/// </summary>
public class CollectItems : Target
{
    public override void InitTarget() => amount = subTargetContainers.Sum(s => s.count);

    public override void SetItemTarget(Item item)
    {
        if (Array.Exists(subTargetContainers, s => s.count > 0 && Matches(s, item)) && item.SceneObject.GetComponent<TargetComponent>() is null)
            item.SceneObject.AddComponent<TargetComponent>();
    }

    public override void CheckItems(List<Item> items)
    {
        foreach (var item in items)
        {
            var sub = Array.Find(subTargetContainers, s => s.count > 0 && Matches(s, item));
            if (sub is null) continue;
            sub.changeCount(-1);
            amount = Math.Max(0, amount - 1);
            GoalProgress.Report(sub, item.Transform.Position);
        }
    }

    public override bool IsTotalTargetReached() => amount < 1;

    public override bool IsTargetReachedSublevel() => IsTotalTargetReached();

    protected static bool Matches(SubTargetContainer sub, Item item) =>
        sub.targetPrefab == item.SceneObject.Tag
        || (item.Combinable && sub.targetPrefab == "Item" + item.color.ToString(global::System.Globalization.CultureInfo.InvariantCulture));
}

using HoneyDrops.Scripts.Bonuses;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The balloon: a colourless piece that bursts when destroyed, clearing its 3 by 3 block. The board does not fall
/// while it bursts (<see cref="GameBlocker"/>).
/// </summary>
[LuaBound]
public sealed class ItemBallon : ItemTyped, ILongDestroyable
{
    public SceneObject? explosion;

    public SceneObject? explosion2;

    public SceneObject? circle;

    public Action? callbackDestroy;

    public int priority;

    public bool canBeStarted = true;

    protected override void Awake()
    {
        base.Awake();
        if (SceneObject.GetComponent<ItemBallonDestroyAnimation>() is null) SceneObject.AddComponent<ItemBallonDestroyAnimation>();
    }

    public override void Destroy(Item item1, Item? item2)
    {
        if (KeptByProtectingLayer(item1)) return;
        (SceneObject.GetComponent<GameBlocker>() ?? SceneObject.AddComponent<GameBlocker>()).Block();
        item1.destroying = true;
        if (MatchLog.DestroyingShowLog)
            MatchLog.Destroying(" pre destroy  type " + (int)item1.currentType + " " + item1.instanceID + " : " + (item2?.instanceID ?? 0));
        BonusSounds.Play(BonusSounds.balloonBurst);
        SceneObject.GetComponent<ItemBallonDestroyAnimation>()?.DestroyPackage(item1);
        BonusEffects.Burst(SceneObject);
    }

    /// <summary>A colour bomb, striped piece or marmalade partner resolves the pair; two balloons (or two area bombs) both burst.</summary>
    public override void Check(Item item1, Item? item2)
    {
        if (item2 is null || item2 == item1) return;
        if (item2.currentType is ItemsTypes.MULTICOLOR or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.MARMALADE)
        {
            item2.Check(item2, item1);
            return;
        }
        if (item1.currentType == item2.currentType && item1.currentType is ItemsTypes.BALLON or ItemsTypes.PACKAGE)
        {
            item1.GetTopItemInterface()?.Destroy(item1, item2);
            item2.GetTopItemInterface()?.Destroy(item2, item1);
        }
    }

    public void SecondPartDestroyAnimation(Action callback) => callbackDestroy = callback;

    public bool CanBeStarted() => canBeStarted;

    public bool IsAnimationFinished() => animationFinished;

    public int GetPriority() => priority;
}

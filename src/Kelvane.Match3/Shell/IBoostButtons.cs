namespace HoneyDrops.Scripts.Core;

/// <summary>The level screen's boost buttons.</summary>
public interface IBoostButtons
{
    void SetVisible(BoostType type, bool visible);

    void SetLocked(BoostType type, bool locked);
}

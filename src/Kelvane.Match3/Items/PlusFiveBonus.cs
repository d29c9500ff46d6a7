using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Animation;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The time bonus some plain pieces carry on a time level: destroying the piece gives the player five more
/// seconds.
/// </summary>
[LuaBound]
public sealed class PlusFiveBonus : Behaviour
{
    public const int ExtraSeconds = 5;

    public Animator? anim;

    /// <summary>On a time level, one plain piece in twenty gets the bonus, while none is on the board.</summary>
    public static void TryAttach(Item item)
    {
        if (item.plusTime is null || item.currentType != ItemsTypes.NONE) return;
        if (LevelManager.THIS?.levelData?.limitType != LIMIT.TIME) return;
        if (item.Engine.Random.Range(0, 20) != 1) return;
        if (item.Engine.FindObjectOfType<PlusFiveBonus>() is not null) return;
        var copy = Templates.Instantiate(item.plusTime, item.Transform);
        if (copy is null) return;
        copy.Transform.Position = item.Transform.Position;
        item.plusTimeObj = copy;
        if (item.GetSpriteRenderer() is { } source && copy.GetComponentInChildren<SpriteRenderer>() is { } bonus)
            bonus.SortingOrder = source.SortingOrder + 1;
    }

    /// <summary>The piece carrying the bonus was destroyed: the bonus leaves, and while in play adds its seconds.</summary>
    public static void OnItemDestroyed(Item item)
    {
        if (item.plusTimeObj is not { } obj || !IsAlive(obj)) return;
        item.plusTimeObj = null;
        obj.GetComponent<PlusFiveBonus>()?.Destroy();
    }

    public void Destroy()
    {
        Transform.SetParent(null);
        if (SceneObject.GetComponentInChildren<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        anim?.SetTrigger("play");
        SceneObject.Destroy(SceneObject, 1f);
        var level = LevelManager.THIS;
        if (level is not null && level.gameStatus == GameState.Playing && level.levelData is { } data) data.limit += ExtraSeconds;
    }
}

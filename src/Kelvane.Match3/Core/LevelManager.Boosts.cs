using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    private bool _fanAllowed;

    /// <summary>
    /// The armed boost (<see cref="emptyBoostIcon"/> when none). Disarming an armed boost while playing spends it;
    /// arming unlocks the boost buttons; <c>Fan</c> allows the fan touch; <c>ExtraMoves</c> and <c>ExtraTime</c> add
    /// 5 moves (a moves level) or 30 seconds (a time level) and disarm at once, which spends them.
    /// </summary>
    public BoostIcon? ActivatedBoost
    {
        get => activatedBoost ?? emptyBoostIcon;
        set
        {
            var armed = activatedBoost is { type: not BoostType.None } ? activatedBoost : null;
            var none = value is null || value.type == BoostType.None;
            if (none && armed is not null && GameStatus is GameState.Playing or GameState.Tutorial)
                inventory.SpendBoost(armed.type);
            activatedBoost = none ? null : value;
            if (none) return;
            UnLockBoosts();
            if (value!.type == BoostType.Fan)
            {
                _fanAllowed = true;
                return;
            }
            _fanAllowed = false;
            if (value.type is BoostType.ExtraMoves or BoostType.ExtraTime && levelData is not null)
            {
                levelData.limit += levelData.limitType == LIMIT.TIME ? 30 : 5;
                ActivatedBoost = null;
            }
        }
    }

    /// <summary>Locks every boost button except the armed one; with <paramref name="onlyTypes"/> only those listed.</summary>
    public void LockBoosts(BoostType[]? onlyTypes = null)
    {
        foreach (var icon in InGameBoosts)
        {
            if (icon.type == ActivatedBoost?.type) continue;
            if (onlyTypes is not null && Array.IndexOf(onlyTypes, icon.type) < 0) continue;
            boostButtons.SetLocked(icon.type, true);
        }
    }

    /// <summary>Unlocks the listed boost buttons, all when none are listed.</summary>
    public void UnLockBoosts(BoostType[]? onlyTypes = null)
    {
        foreach (var icon in InGameBoosts)
            if (onlyTypes is null || Array.IndexOf(onlyTypes, icon.type) >= 0)
                boostButtons.SetLocked(icon.type, false);
    }

    private void DisarmAfterUse(BoostType type)
    {
        ActivatedBoost = null;
        UnLockBoosts([type]);
        LevelEvents.Raise(Events.OnBoostUse, nameof(OnBoostUse), h => h(type));
        InvokeTutorialStepFunc();
    }
}

using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The headless menus, boost buttons, inventory, map and sounds: every call is recorded in <see cref="Calls"/>
/// ("open PrePlay", "spend Bomb", "life +1", "map True", "sound drag", "boost ExtraMoves visible False"...), so
/// the level flow runs and can be followed without the real views.
/// </summary>
[LuaBound]
public sealed class RecordingLevelShell : IGameMenus, IPlayerInventory, ILevelMap, ILevelSounds, IBoostButtons
{
    public List<string> Calls { get; } = [];

    public bool losingLifeEveryGame { get; set; }

    public void Open(LevelMenu menu) => Calls.Add("open " + menu);

    public void SpendBoost(BoostType type) => Calls.Add("spend " + type);

    public void AddLife(int count) => Calls.Add("life +" + count);

    public void Show(bool visible) => Calls.Add("map " + visible);

    public void PlayOneShot(string clip) => Calls.Add("sound " + clip);

    public void SetVisible(BoostType type, bool visible) => Calls.Add("boost " + type + " visible " + visible);

    public void SetLocked(BoostType type, bool locked) => Calls.Add("boost " + type + " locked " + locked);

    public void Clear() => Calls.Clear();
}

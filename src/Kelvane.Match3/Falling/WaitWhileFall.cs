using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>Waits while any piece the board held when the wait was made is still on the scene and falling.</summary>
[LuaBound]
public sealed class WaitWhileFall : WaitObject
{
    private readonly List<(Item item, int life)> _items = [];

    public WaitWhileFall(FieldBoard? field)
    {
        if (field is null) return;
        foreach (var item in field.GetItems()) _items.Add((item, item.generation));
    }

    public override bool KeepWaiting
    {
        get
        {
            foreach (var (item, life) in _items)
                if (item.IsSameLife(life) && item.falling) return true;
            return false;
        }
    }
}

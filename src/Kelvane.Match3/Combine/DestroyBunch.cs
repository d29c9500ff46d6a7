using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>Pieces queued to be destroyed together, with their waits and what runs when they are done.</summary>
[LuaBound]
public sealed class DestroyBunch
{
    public List<Item> items = [];

    /// <summary>Each piece's <see cref="Item.generation"/> when queued: a piece pooled and reused since is left alone.</summary>
    public List<int> generations = [];

    public Action? callback;

    public Delays delays = new();
}

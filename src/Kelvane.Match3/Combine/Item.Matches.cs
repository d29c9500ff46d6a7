using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.System.Combiner;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    /// <summary>
    /// The matches this piece takes part in: its connected same-coloured pieces, as one group, through the
    /// combination step. Their count adds to the move's combo, and a match raises the level's combo colour event.
    /// </summary>
    public List<Combine> GetMatchesAround()
    {
        if (square is null) return [];
        var group = square.FindMatchesAround(FindSeparating.NONE, 3, null);
        var level = Level;
        var manager = level?.CombineManager ?? new CombineManager();
        var combines = manager.GetCombinesOfGroup(group);
        if (level is not null)
        {
            level.combo += combines.Count;
            if (combines.Count > 0) level.ComboColorCall(color);
        }
        return combines;
    }
}

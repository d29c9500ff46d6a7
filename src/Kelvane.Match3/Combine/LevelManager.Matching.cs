using System.Collections;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.System.Combiner;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Destroy-loop hook: hands the marked pieces to the destroy pipeline and waits until it has destroyed them.</summary>
    private static IEnumerator WaitForDestroyPipeline(List<Item> items)
    {
        yield return new WaitWhileDestroyPipeline(items);
    }

    /// <summary>
    /// Destroy-loop hook: marks the pieces of the found matches for the next pass. A bonus match that no piece
    /// carries yet gives its bonus to the piece of the last swap when it is in the match, else to its last piece.
    /// </summary>
    private void MarkMatches(List<Combine> combines)
    {
        foreach (var combine in combines)
        {
            if (combine.nextType != ItemsTypes.NONE && !combine.items.Exists(static i => i.nextType != ItemsTypes.NONE))
                BonusKeeper(combine).NextType = combine.nextType;
            foreach (var item in combine.items) item.destroyNext = true;
        }
    }

    private Item BonusKeeper(Combine combine)
    {
        if (lastDraggedItem is { } dragged && combine.items.Contains(dragged)) return dragged;
        if (lastSwitchedItem is { } switched && combine.items.Contains(switched)) return switched;
        return combine.addingItem is { } last && combine.items.Contains(last) ? last : combine.items[^1];
    }
}

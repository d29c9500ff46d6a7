using System.Collections;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.System.Combiner;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>
    /// Destroy-loop hook: destroys the items marked for this pass and waits until their destruction has been
    /// handed over (each item then reports itself as destroying until it has gone).
    /// </summary>
    private IEnumerator WaitForDestroyPipeline(List<Item> items)
    {
        foreach (var item in items) item.DestroyItem(true, true, null, false);
        yield break;
    }

    /// <summary>Destroy-loop hook: marks the pieces of the found matches to be destroyed by the next pass.</summary>
    private void MarkMatches(List<Combine> combines)
    {
        foreach (var combine in combines)
            foreach (var item in combine.items)
                item.destroyNext = true;
    }
}

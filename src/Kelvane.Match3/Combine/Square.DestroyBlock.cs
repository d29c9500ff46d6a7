using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>
    /// One hit on the cell's top block layer: a destroyable layer other than jelly is removed (its score shown),
    /// and the cell takes the flags of the layer below (a plain cell's once the last layer is gone). A cell without layers, or with an undestroyable top,
    /// is unchanged.
    /// </summary>
    public void DestroyBlock()
    {
        if (subSquares.Count == 0) return;
        var top = subSquares[^1];
        if (top.undestroyable || top.type == SquareTypes.JellyBlock) return;
        subSquares.RemoveAt(subSquares.Count - 1);
        LevelManager.THIS?.ShowPopupScore(top.score, top.Transform.Position, -1);
        SceneObject.Destroy(top.SceneObject);
        if (subSquares.Count > 0)
        {
            CopyTopLayer();
            return;
        }
        type = SquareTypes.EmptySquare;
        undestroyable = false;
    }
}

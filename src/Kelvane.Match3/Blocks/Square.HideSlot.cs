using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>
    /// Frees the hidden slot a box, spoon or rope held once no layer of <paramref name="holder"/> is left on the
    /// cell: the placeholder piece goes back to the pool, so the cell is empty and pieces fall into it. A piece the
    /// designer placed under a spoon stays (the spoon's last hit made it combinable).
    /// </summary>
    public void DestoryHideSlot(SquareTypes holder)
    {
        if (IsTypeExist(holder) || item is not { currentType: ItemsTypes.HIDE_SLOT } slot) return;
        ItemBehaviour.OnDestroyItem(slot);
    }
}

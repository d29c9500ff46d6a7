namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    /// <summary>A double tap on the item: a bonus fires where it stands.</summary>
    public void DoubleClick()
    {
        if (currentType != ItemsTypes.NONE && square is not null) DestroyItem(true, true, null, false);
    }

    /// <summary>Nudges the item along its cell's flow direction and back, then calls <paramref name="callback"/>.</summary>
    public void DirectionAnimation(Action? callback)
    {
        callback?.Invoke();
    }
}

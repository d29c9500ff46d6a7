namespace Kelvane.Engine.Drawing;

/// <summary>
/// Where a quad goes in the drawing order: by sorting layer value, then sorting order, then farther first (larger
/// <see cref="Depth"/>), then <see cref="Sequence"/> (creation order for renderers, hierarchy order for UI).
/// </summary>
public readonly record struct DrawKey(int LayerValue, int Order, float Depth, long Sequence) : IComparable<DrawKey>
{
    public int CompareTo(DrawKey other)
    {
        var c = LayerValue.CompareTo(other.LayerValue);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        if (c != 0) return c;
        c = other.Depth.CompareTo(Depth);
        return c != 0 ? c : Sequence.CompareTo(other.Sequence);
    }
}

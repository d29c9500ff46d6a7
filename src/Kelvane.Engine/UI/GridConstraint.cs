namespace Kelvane.Engine.UI;

/// <summary>How a grid decides its column count.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the group's width.</summary>
    Flexible,

    FixedColumnCount,

    /// <summary>Columns enough that there are at most <see cref="GridLayoutGroup.ConstraintCount"/> rows.</summary>
    FixedRowCount,
}

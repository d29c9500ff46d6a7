using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>Lays the children out top to bottom.</summary>
[LuaBound]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override void Arrange(Rect area, List<RectTransform> children) => ArrangeAlong(1, area, children);
}

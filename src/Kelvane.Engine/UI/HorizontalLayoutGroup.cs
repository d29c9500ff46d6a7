using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>Lays the children out left to right.</summary>
[LuaBound]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override void Arrange(Rect area, List<RectTransform> children) => ArrangeAlong(0, area, children);
}

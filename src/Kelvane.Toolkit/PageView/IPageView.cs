using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.PageView;

/// <summary>What a page indicator asks of the view it shows.</summary>
[LuaBound]
public interface IPageView
{
    void ShowPage(int index);

    bool PageIsLoop();
}

using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.PageView;

public sealed partial class PageViewEx
{
    /// <summary>Marks a page of a <see cref="PageViewEx"/> with its page number (given by <see cref="Init"/>).</summary>
    [LuaBound]
    public sealed class PageItem : Behaviour
    {
        public int index;
    }
}

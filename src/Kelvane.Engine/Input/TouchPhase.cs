/*
 * Lists the states a Touch can report in its Phase.
 */
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Input;

[LuaBound]
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

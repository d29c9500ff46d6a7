using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Helpers;

/// <summary>Screen shapes by their short-over-long side ratio: tall phones, ordinary phones and tablets.</summary>
[LuaBound]
public enum ScreenResolutionType
{
    i5 = 0,
    iPad = 1,
    iPhoneX = 2,
}

/*
 * Enum with a gap, so Streamed's value 5 differs from its position.
 */
namespace Kelvane.Lua.Tests.Bindings.Samples;

[LuaBound]
public enum LoadMode
{
    Sync = 0,
    Async = 1,
    Streamed = 5,
}

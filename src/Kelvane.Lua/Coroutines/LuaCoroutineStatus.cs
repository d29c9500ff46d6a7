/*
 * States a coroutine moves through; IsDone covers the last three.
 */
namespace Kelvane.Lua.Coroutines;

public enum LuaCoroutineStatus
{
    Running,
    Waiting,
    Finished,
    Faulted,
    Stopped,
}

namespace Kelvane.Lua.Coroutines;

/// <summary>What a coroutine waits for. The numbers are the ones the Lua waits yield.</summary>
public enum LuaWaitKind
{
    /// <summary>A number of frames (a plain <c>coroutine.yield()</c> waits one frame).</summary>
    Frames = 1,

    /// <summary>Scaled game seconds.</summary>
    Seconds = 2,

    /// <summary>Unscaled seconds.</summary>
    SecondsRealtime = 3,

    /// <summary>The end of the current frame.</summary>
    EndOfFrame = 4,

    /// <summary>The next fixed update.</summary>
    FixedUpdate = 5,

    /// <summary>A host object (an asynchronous operation, a wait object); the host decides when it is done.</summary>
    Object = 6,

    /// <summary>The coroutine used up its instruction budget and continues next frame.</summary>
    Preempted = 7,
}

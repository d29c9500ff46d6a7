using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Input;

/// <summary>One finger in this frame: its id, position in screen pixels from the bottom left, and phase.</summary>
[LuaBound]
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    public int TapCount => 1;
}

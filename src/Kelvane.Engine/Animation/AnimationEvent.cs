using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Animation;

/// <summary>
/// A named method called on the animator's object (as a named message, no receiver required) when playback
/// passes <see cref="Time"/>.
/// </summary>
[LuaBound]
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);

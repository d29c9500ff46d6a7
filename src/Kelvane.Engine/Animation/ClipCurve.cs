using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Animation;

/// <summary>A curve of a clip driving <see cref="Property"/> on the object at <see cref="Path"/> ("" for the animator's own; "a/b" for a descendant).</summary>
[LuaBound]
public sealed record ClipCurve(string Path, ClipProperty Property, Curve Curve);

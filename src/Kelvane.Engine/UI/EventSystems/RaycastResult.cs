using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.EventSystems;

/// <summary>
/// One UI hit: the object, the hit tester that found it, the distance from the event camera (0 for overlay
/// canvases), its place in its canvas's drawing order (<see cref="Depth"/>, higher is on top), the canvas's sorting
/// layer and order, and the screen and world points.
/// </summary>
[LuaBound]
public readonly record struct RaycastResult(SceneObject? SceneObject, GraphicRaycaster? Module, float Distance, int Depth,
    int SortingLayer, int SortingOrder, Vector2 ScreenPosition, Vector3 WorldPosition)
{
    public bool IsValid => SceneObject is not null && !SceneObject.IsGone;
}

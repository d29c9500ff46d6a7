using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>Conversions between screen points and UI rectangles. A null camera means an overlay canvas (world = screen pixels).</summary>
[LuaBound]
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's local space under a screen point (on the rectangle's plane).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var local = rect.InverseTransformPoint(Graphic.ScreenToWorld(screenPoint, camera, rect));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point under a screen point on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Graphic.ScreenToWorld(screenPoint, camera, rect);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ContainsWorldPoint(Graphic.ScreenToWorld(screenPoint, camera, rect));
    }

    /// <summary>The screen point of a world point (a UI element's position, say) seen by <paramref name="camera"/>.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }
}

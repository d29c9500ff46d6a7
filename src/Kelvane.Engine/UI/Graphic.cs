using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Tweens;

namespace Kelvane.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle: a colour, an optional material, and whether it takes pointer hits
/// (<see cref="RaycastTarget"/>). Graphics draw and are hit in hierarchy order under their canvas; they draw only
/// while enabled on an active object below a canvas.
/// </summary>
[LuaBound]
public abstract class Graphic : Behaviour, IFadeable
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha (what fades change).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether pointer hit tests can find this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material drawn with; null for the default UI material.</summary>
    public Material? Material { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas this graphic draws on (the outermost one above it), or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>The texture the quads sample; null draws them untextured.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>True when the screen point, seen through the canvas's event camera, lies inside the rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (RectTransform is not { } rect) return false;
        return rect.ContainsWorldPoint(ScreenToWorld(screenPoint, eventCamera, rect));
    }

    /// <summary>Sizes the rectangle to the content's own size, where there is one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Adds this graphic's quads (local space, colour applied) to <paramref name="quads"/>.</summary>
    protected internal abstract void Populate(UIQuads quads);

    /// <summary>The world point under a screen point on the plane of <paramref name="rect"/>.</summary>
    internal static Vector3 ScreenToWorld(Vector2 screenPoint, Camera? eventCamera, RectTransform rect)
    {
        if (eventCamera is null) return new Vector3(screenPoint, rect.Position.Z);
        var camera = eventCamera.Transform;
        var distance = Vector3.Dot(rect.Position - camera.Position, camera.Forward);
        return eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, distance));
    }

    /// <summary>The rectangle's world corners (bottom left, top left, top right, bottom right).</summary>
    internal static Vector3[] WorldCorners(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        return s_corners;
    }
}

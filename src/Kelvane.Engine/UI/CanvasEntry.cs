namespace Kelvane.Engine.UI;

/// <summary>
/// One graphic of a canvas as the canvas sees it this frame: its place in drawing order, the product of the
/// canvas group alphas above it, whether those groups let hits through and allow interaction, and the world
/// rectangle it is clipped to (if a rectangle mask is above it).
/// </summary>
internal readonly record struct CanvasEntry(Graphic Graphic, int Depth, float GroupAlpha, bool BlocksRaycasts, bool Interactable, Rect? Clip);

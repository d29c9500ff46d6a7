/*
 * Changes a single axis of a transform by reading the whole vector, copying it with one component
 * replaced and assigning the copy back. The assignment is needed because these vectors are
 * structs, so altering the value a property returns would not reach the transform. Nothing is
 * stored between calls, and setting two axes costs two reads and two writes.
 * ScreenResolutionConstraint uses the anchored position and size setters for UI rectangles.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Helpers;

/// <summary>One-axis setters: each replaces one component of a position, size or scale and keeps the others.</summary>
[LuaBound]
public static class TransformExtension
{
    /// <summary>
    /// World space: under an unrotated, unscaled parent at x 10, passing 12 leaves a local x of 2.
    /// </summary>
    public static void SetPosX(this Transform transform, float x) => transform.Position = transform.Position with { X = x };

    public static void SetPosY(this Transform transform, float y) => transform.Position = transform.Position with { Y = y };

    public static void SetPosZ(this Transform transform, float z) => transform.Position = transform.Position with { Z = z };

    /// <summary>
    /// Relative to the parent: under that same parent, passing 12 gives a world x of 22.
    /// </summary>
    public static void SetLocalPosX(this Transform transform, float x) =>
        transform.LocalPosition = transform.LocalPosition with { X = x };

    public static void SetLocalPosY(this Transform transform, float y) =>
        transform.LocalPosition = transform.LocalPosition with { Y = y };

    public static void SetLocalPosZ(this Transform transform, float z) =>
        transform.LocalPosition = transform.LocalPosition with { Z = z };

    /// <summary>
    /// Takes a RectTransform, so callers holding a plain Transform must test or cast it first.
    /// </summary>
    public static void SetAnchoredPosX(this RectTransform rect, float x) =>
        rect.AnchoredPosition = rect.AnchoredPosition with { X = x };

    public static void SetAnchoredPosY(this RectTransform rect, float y) =>
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };

    /// <summary>Sets the size delta's x.</summary>
    public static void SetWidth(this RectTransform rect, float width) => rect.SizeDelta = rect.SizeDelta with { X = width };

    /// <summary>Sets the size delta's y.</summary>
    public static void SetHeight(this RectTransform rect, float height) => rect.SizeDelta = rect.SizeDelta with { Y = height };

    public static void SetLocalScaleX(this Transform transform, float x) =>
        transform.LocalScale = transform.LocalScale with { X = x };

    public static void SetLocalScaleY(this Transform transform, float y) =>
        transform.LocalScale = transform.LocalScale with { Y = y };

    public static void SetLocalScaleZ(this Transform transform, float z) =>
        transform.LocalScale = transform.LocalScale with { Z = z };
}

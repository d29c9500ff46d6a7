namespace Kelvane.Engine.Drawing;

/// <summary>
/// The properties the clip shader reads and how it reads them.
/// <list type="bullet">
/// <item>"_MaskClip" set on a renderer's property block: the rectangle (x min, y min, x max, y max) in the
/// renderer's local space; "_Rotation" (degrees) turns the test point and the rectangle's corners first, so a
/// renderer rotated against its mask is clipped to the mask's own rectangle. Always clips.</item>
/// <item>"_MaskClip" set on the material: the rectangle in world space, clipping only while "_MaskType" is not 0
/// (0 = none, 1 = mask can rotate, 2 = masked can rotate).</item>
/// </list>
/// The rectangle travels per vertex as a coordinate normalised within it, so sprites with different rectangles
/// share one batch.
/// </summary>
public static class ClipShader
{
    public const string MaskClip = "_MaskClip";
    public const string MaskType = "_MaskType";
    public const string Rotation = "_Rotation";
}

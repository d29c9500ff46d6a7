/*
 * Picks one of three authored layout values for each switched-on item and writes it to this
 * object's transform as the object awakes. The screen shape comes from ScreenResolutionManager,
 * whose instance is made here if nothing asked for it earlier. A plain transform takes only local
 * position and scale; a UI rectangle is first sorted by which axes its anchors stretch. Items that
 * don't fit the anchors are skipped silently, even when switched on.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Helpers;

/// <summary>
/// Per-screen-shape layout values, applied once when made: each switched-on item takes its value for the
/// current <see cref="ScreenResolutionManager.srType"/>. A UI rectangle's anchors decide which items apply:
/// positions when the anchors coincide, bottom/top with x and width when stretched vertically, left/right with y
/// and height when stretched horizontally, all four edges when stretched both ways; <c>scale</c> always.
/// </summary>
[LuaBound]
public sealed class ScreenResolutionConstraint : Behaviour
{
    public bool posXActive;
    public float posX_i5, posX_iPad, posX_iPhoneX;
    public bool posYActive;
    public float posY_i5, posY_iPad, posY_iPhoneX;
    public bool scaleActive;
    /// <summary>
    /// Scale values start at 1, so switching scale on without filling them in gives unit scale; the
    /// other items start at 0.
    /// </summary>
    public float scale_i5 = 1, scale_iPad = 1, scale_iPhoneX = 1;
    public bool leftActive;
    public float left_i5, left_iPad, left_iPhoneX;
    public bool topActive;
    public float top_i5, top_iPad, top_iPhoneX;
    public bool rightActive;
    public float right_i5, right_iPad, right_iPhoneX;
    public bool bottomActive;
    public float bottom_i5, bottom_iPad, bottom_iPhoneX;
    public bool widthActive;
    public float width_i5, width_iPad, width_iPhoneX;
    public bool heightActive;
    public float height_i5, height_iPad, height_iPhoneX;

    /// <summary>
    /// The shape is read only here, so a script that overwrites srType must do so before this
    /// object awakes.
    /// </summary>
    protected override void Awake() => Apply(ScreenResolutionManager.Instance.srType);

    private void Apply(ScreenResolutionType type)
    {
        // i5 is the fallback for any type other than the two named: with 10, 20 and 30, iPad gives
        // 20, iPhoneX 30 and the rest 10.
        float Value(float i5, float iPad, float iPhoneX) =>
            type == ScreenResolutionType.iPad ? iPad : type == ScreenResolutionType.iPhoneX ? iPhoneX : i5;

        if (Transform is not RectTransform rect)
        {
            var local = Transform.LocalPosition;
            if (posXActive) local.X = Value(posX_i5, posX_iPad, posX_iPhoneX);
            if (posYActive) local.Y = Value(posY_i5, posY_iPad, posY_iPhoneX);
            Transform.LocalPosition = local;
        }
        else
        {
            var stretchedX = rect.AnchorMin.X != rect.AnchorMax.X;
            var stretchedY = rect.AnchorMin.Y != rect.AnchorMax.Y;
            if (!stretchedX || !stretchedY)
            {
                if (posXActive && !stretchedX) rect.SetAnchoredPosX(Value(posX_i5, posX_iPad, posX_iPhoneX));
                if (posYActive && !stretchedY) rect.SetAnchoredPosY(Value(posY_i5, posY_iPad, posY_iPhoneX));
            }
            if (stretchedY)
            {
                if (bottomActive) rect.OffsetMin = rect.OffsetMin with { Y = Value(bottom_i5, bottom_iPad, bottom_iPhoneX) };
                // Top and right are authored as inward insets, hence the minus sign: a top of 20
                // stores -20 in OffsetMax.Y.
                if (topActive) rect.OffsetMax = rect.OffsetMax with { Y = -Value(top_i5, top_iPad, top_iPhoneX) };
                if (widthActive && !stretchedX) rect.SetWidth(Value(width_i5, width_iPad, width_iPhoneX));
            }
            if (stretchedX)
            {
                if (leftActive) rect.OffsetMin = rect.OffsetMin with { X = Value(left_i5, left_iPad, left_iPhoneX) };
                if (rightActive) rect.OffsetMax = rect.OffsetMax with { X = -Value(right_i5, right_iPad, right_iPhoneX) };
                if (heightActive && !stretchedY) rect.SetHeight(Value(height_i5, height_iPad, height_iPhoneX));
            }
        }
        // One number fills x, y and z, replacing any uneven scale set before.
        if (scaleActive) Transform.LocalScale = new Vector3(Value(scale_i5, scale_iPad, scale_iPhoneX));
    }
}

using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Masks;

/// <summary>
/// Clips every sprite drawn with the listed materials to a rectangle of this object: the rectangle's world corners
/// go to each material as "_MaskClip" (x min, y min, x max, y max) with "_MaskType". Sprites clip when their
/// material uses the clip shader ("Sprites/Clip") and the type is not <see cref="MaskType.None"/>.
/// </summary>
[LuaBound]
public sealed class SpriteMask : Behaviour
{
    /// <summary>Handed to the materials as a number; <see cref="None"/> leaves sprites unclipped.</summary>
    [LuaBound]
    public enum MaskType
    {
        None = 0,
        MaskCanRotate = 1,
        MaskedCanRotate = 2,
    }

    public MaskType maskType = MaskType.MaskedCanRotate;
    /// <summary>The mask in this object's local space.</summary>
    public Rect maskSize = new(0, 0, 1, 1);
    public List<Material>? maskMaterials;
    /// <summary>Recompute after every frame's updates (else only on the first frame and on <see cref="UpdateMask"/>).</summary>
    public bool updateAlways = true;

    private Vector4 m_ClipRect;

    /// <summary>The last rectangle written: (x min, y min, x max, y max) in world space.</summary>
    public Vector4 clipRect => m_ClipRect;

    /// <summary>Computes the rectangle and writes it into the materials.</summary>
    public void UpdateMask()
    {
        if (maskMaterials is null) return;
        maskSize = MaskRectangle.Clamped(maskSize);
        var (a, b) = MaskRectangle.WorldCorners(Transform, maskSize);
        m_ClipRect = new Vector4(a.X, a.Y, b.X, b.Y);
        foreach (var material in maskMaterials)
        {
            if (!IsAlive(material)) continue;
            material.SetFloat(ClipShader.MaskType, (int)maskType);
            material.SetVector(ClipShader.MaskClip, m_ClipRect);
        }
    }

    protected override void Start() => UpdateMask();

    protected override void LateUpdate()
    {
        if (updateAlways) UpdateMask();
    }
}

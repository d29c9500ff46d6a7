using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Masks;

/// <summary>
/// Clips each listed renderer to a rectangle of this object through the renderer's own property block: the corners
/// in the renderer's local space as "_MaskClip" and the turn between mask and renderer as "_Rotation", so renderers
/// sharing one material clip differently and a turned renderer still clips to the mask's own rectangle.
/// </summary>
[LuaBound]
public sealed class SpriteMask2 : Behaviour
{
    /// <summary>The mask in this object's local space.</summary>
    public Rect maskSize = new(0, 0, 1, 1);
    public List<Renderer>? maskRenderer;
    /// <summary>Recompute after every frame's updates (else only on the first frame and on <see cref="UpdateMask"/>).</summary>
    public bool updateAlways = true;

    private Vector4 m_ClipRect;
    private MaterialPropertyBlock? _block;

    /// <summary>The last rectangle written (that of the last renderer, in its local space).</summary>
    public Vector4 clipRect => m_ClipRect;

    /// <summary>Computes each renderer's rectangle and turn and writes them into its property block.</summary>
    public void UpdateMask()
    {
        if (maskRenderer is null) return;
        maskSize = MaskRectangle.Clamped(maskSize);
        var (a, b) = MaskRectangle.WorldCorners(Transform, maskSize);
        _block ??= new MaterialPropertyBlock();
        foreach (var renderer in maskRenderer)
        {
            if (!IsAlive(renderer) || !IsAlive(renderer.SharedMaterial)) continue;
            var local = renderer.Transform;
            var la = local.InverseTransformPoint(a);
            var lb = local.InverseTransformPoint(b);
            m_ClipRect = new Vector4(la.X, la.Y, lb.X, lb.Y);
            var turn = local.EulerAngles - Transform.EulerAngles;
            var angle = Transform.InverseTransformDirection(new Vector3(0, 0, turn.Z)).Z;
            renderer.GetPropertyBlock(_block);
            _block.SetFloat(ClipShader.Rotation, -angle);
            _block.SetVector(ClipShader.MaskClip, m_ClipRect);
            renderer.SetPropertyBlock(_block);
        }
    }

    protected override void Start() => UpdateMask();

    protected override void LateUpdate()
    {
        if (updateAlways) UpdateMask();
    }
}

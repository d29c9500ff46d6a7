using System.Numerics;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Tweens;

namespace HoneyDrops.Scripts.Hints;

/// <summary>The hint on one piece: its animator's "tip" trigger (with "package_idle" off) and a visible pulse of its picture.</summary>
internal static class TipPulse
{
    /// <summary>How much the piece grows at the top of the pulse, and how long one way takes.</summary>
    public const float Growth = 1.18f, HalfSeconds = 0.2f;

    public static void Play(Item item)
    {
        if (item.anim is { } animator)
        {
            animator.SetBool("package_idle", false);
            animator.SetTrigger("tip");
        }
        var picture = item.itemAnimTransform ?? item.Transform;
        var scale = picture.LocalScale;
        picture.ScaleTo(scale * Growth, HalfSeconds).SetLoops(2, LoopType.Yoyo).OnComplete(() => picture.LocalScale = scale);
    }
}

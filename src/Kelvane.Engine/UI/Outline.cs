using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// Draws the graphic on its object four more times beneath it, moved by ±<see cref="EffectDistance"/> on both
/// axes, in <see cref="EffectColor"/>: a text or image outline.
/// </summary>
[LuaBound]
public sealed class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>When set, the outline's alpha is also multiplied by the graphic's.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}

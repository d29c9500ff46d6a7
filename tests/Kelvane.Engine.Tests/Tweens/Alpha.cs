using Kelvane.Engine.Objects;
using Kelvane.Engine.Tweens;

namespace Kelvane.Engine.Tests.Tweens;

/// <summary>A component with an alpha, standing in for the renderers and UI parts that fade.</summary>
public sealed class Alpha : Behaviour, IFadeable
{
    float IFadeable.Alpha { get; set; } = 1f;

    public float Value => ((IFadeable)this).Alpha;
}

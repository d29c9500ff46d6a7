namespace Kelvane.Engine.Routines;

/// <summary>Waits while the condition holds; tested at the yield, then once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitObject
{
    public override bool KeepWaiting => condition();
}

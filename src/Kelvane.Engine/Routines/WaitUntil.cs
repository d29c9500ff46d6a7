namespace Kelvane.Engine.Routines;

/// <summary>Waits until the condition holds; tested at the yield, then once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitObject
{
    public override bool KeepWaiting => !condition();
}

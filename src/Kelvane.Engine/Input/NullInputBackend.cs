namespace Kelvane.Engine.Input;

/// <summary>No device: nothing is ever pressed (injected input still arrives).</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll(InputDeviceState state)
    {
    }
}

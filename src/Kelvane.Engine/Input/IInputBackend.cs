namespace Kelvane.Engine.Input;

/// <summary>An input device, polled once per frame at the input phase on the engine's thread.</summary>
public interface IInputBackend
{
    /// <summary>Writes the device's current levels and its events since the last poll into <paramref name="state"/>.</summary>
    void Poll(InputDeviceState state);
}

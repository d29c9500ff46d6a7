using Kelvane.Engine;
using Kelvane.Engine.Messaging;
using Kelvane.DeviceSdk.Support;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// The scene object one service sends its callbacks to, as the service's "setReceiverName" registered it.
/// Callbacks go through <see cref="InboundMessages"/>, so they arrive on the main thread in the next frame.
/// </summary>
internal sealed class ServiceReceiver(GameEngine engine, string service)
{
    public string Name { get; set; } = "";

    public void Register(string name)
    {
        Name = name;
        engine.Log.Info($"DeviceSdk>> {service} sends its callbacks to \"{LogText.Safe(name)}\"");
    }

    /// <summary>Posts <paramref name="method"/>(<paramref name="text"/>) to the receiver; logged and dropped without one.</summary>
    public void Send(string method, string text)
    {
        if (Name.Length == 0)
        {
            engine.Log.Warning($"DeviceSdk>> {service} has no receiver; {method} is not sent.");
            return;
        }
        InboundMessages.Post(engine, Name, method, text);
    }
}

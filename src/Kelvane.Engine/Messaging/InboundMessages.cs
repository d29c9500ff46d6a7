using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Messaging;

/// <summary>
/// Messages from outside the main thread (the phone SDK's callbacks, worker threads): an object name, a method
/// name and one text. <see cref="Post"/> may be called from any thread; the message is delivered on the main
/// thread at the start of the next frame, in posting order with the engine's other inbound work.
/// </summary>
/// <remarks>
/// Delivery follows <see cref="NamedMessages"/> (first active object of the name; every component, disabled ones
/// included), but reaches only methods marked <see cref="MessageReceiverAttribute"/> that take one string or
/// nothing. A message nobody receives is dropped with a warning.
/// </remarks>
public static class InboundMessages
{
    public static void Post(GameEngine engine, string objectName, string method, string? text)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentException.ThrowIfNullOrEmpty(method);
        engine.Inbox.Post(() => Deliver(engine, objectName, method, text));
    }

    private static void Deliver(GameEngine engine, string objectName, string method, string? text)
    {
        var target = engine.Scenes.FindActiveObject(objectName);
        if (target is null)
        {
            engine.Log.Warning(
                $"Inbound message {Quote(method)} dropped: no active object is named {Quote(objectName)}.");
            return;
        }
        if (!NamedMessages.Deliver(target, method, true, text, markedOnly: true))
            engine.Log.Warning($"Inbound message {Quote(method)} dropped: no receiver on {Quote(objectName)}.");
    }

    /// <summary>Outside text in a log line, quoted, with control characters escaped so it can't forge lines.</summary>
    private static string Quote(string text)
    {
        var escaped = new System.Text.StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            if (char.IsControl(c)) escaped.Append($"\\u{(int)c:x4}");
            else escaped.Append(c);
        }
        return escaped.Append('"').ToString();
    }
}

using System.Reflection;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Messaging;

/// <summary>
/// Calls a method by name on every component of a scene object that has one: "send the message OnDown to this
/// object". A message has no argument or one. Having no receiver is not an error.
/// </summary>
/// <remarks>
/// Rules: the object is found by name as <see cref="SceneObject.Find"/> finds it (the first active object in
/// hierarchy order), so inactive objects receive nothing; on the object, every live component receives, in
/// component order, disabled behaviours included; a component whose method throws has the exception logged and
/// the others still receive. Main thread only; other threads use <see cref="InboundMessages"/>.
/// </remarks>
public static class NamedMessages
{
    /// <summary>
    /// Sends <paramref name="method"/> without an argument; true when at least one component received it.
    /// </summary>
    public static bool SendMessage(this SceneObject target, string method) =>
        Deliver(target, method, false, null, false);

    /// <summary>
    /// Sends <paramref name="method"/> with <paramref name="argument"/>: one-parameter methods that accept it get
    /// it; a component with only a parameterless method of the name is called without it.
    /// </summary>
    public static bool SendMessage(this SceneObject target, string method, object? argument) =>
        Deliver(target, method, true, argument, false);

    public static bool SendMessage(this Component target, string method) => target.SceneObject.SendMessage(method);

    public static bool SendMessage(this Component target, string method, object? argument) =>
        target.SceneObject.SendMessage(method, argument);

    /// <summary>
    /// Sends <paramref name="method"/> with <paramref name="argument"/> to methods marked
    /// <see cref="MessageReceiverAttribute"/> only: for message names that come from content or scripts, so that a
    /// name can never pick an arbitrary method. True when at least one component received it.
    /// </summary>
    public static bool SendReceiverMessage(this SceneObject target, string method, object? argument) =>
        Deliver(target, method, true, argument, true);

    /// <summary>As <see cref="SendReceiverMessage(SceneObject, string, object?)"/>, without an argument.</summary>
    public static bool SendReceiverMessage(this SceneObject target, string method) =>
        Deliver(target, method, false, null, true);

    /// <summary>
    /// Sends to the first active object named <paramref name="objectName"/>; false when none exists or none received.
    /// </summary>
    public static bool Send(string objectName, string method) =>
        SceneObject.Find(objectName) is { } target && target.SendMessage(method);

    public static bool Send(string objectName, string method, object? argument) =>
        SceneObject.Find(objectName) is { } target && target.SendMessage(method, argument);

    /// <summary>
    /// Calls the receivers on <paramref name="target"/>; with <paramref name="markedOnly"/> only methods marked
    /// <see cref="MessageReceiverAttribute"/>. Returns whether any method was called.
    /// </summary>
    internal static bool Deliver(SceneObject target, string method, bool hasArgument, object? argument,
        bool markedOnly)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (target.IsGone) return false;
        var received = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsGone) continue;
            var receiver = ReceiverMethods.For(component.GetType(), method).Choose(hasArgument, argument);
            if (receiver is null || (markedOnly && !receiver.IsDefined(typeof(MessageReceiverAttribute), true)))
                continue;
            received = true;
            Call(target.Engine, component, receiver, argument);
        }
        return received;
    }

    private static void Call(GameEngine engine, Component component, MethodInfo receiver, object? argument)
    {
        try
        {
            receiver.Invoke(component, receiver.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            engine.Log.Exception(ex.InnerException);
        }
    }
}

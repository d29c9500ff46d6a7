/*
 * Gives tests a component that writes down which message arrived, and in what order, as plain
 * strings. A test attaches it to an object and compares Received with the expected list.
 */
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;

namespace Kelvane.Toolkit.Tests.Support;

/// <summary>Records the named messages its object receives, each as "Name(argument)".</summary>
internal sealed class MessageLog : Component
{
    public List<string> Received { get; } = [];

    /// <summary>
    /// OnHover and OnDrop each have two overloads chosen by argument type. Round brackets in the
    /// entry mean a single object came, square brackets an array of colliders.
    /// </summary>
    [MessageReceiver] private void OnHover(SceneObject dragged) => Received.Add($"OnHover({dragged.Name})");
    [MessageReceiver] private void OnHover(Collider2D[] found) => Received.Add($"OnHover[{Names(found)}]");
    [MessageReceiver] private void OnHoverOut() => Received.Add("OnHoverOut");
    [MessageReceiver] private void OnDrop(SceneObject dragged) => Received.Add($"OnDrop({dragged.Name})");
    [MessageReceiver] private void OnDrop(Collider2D[] found) => Received.Add($"OnDrop[{Names(found)}]");
    /// <summary>
    /// The touch itself is not recorded, only that the message came.
    /// </summary>
    [MessageReceiver] private void OnDown(object touch) => Received.Add("OnDown");
    [MessageReceiver] private void OnMove(object touch) => Received.Add("OnMove");
    [MessageReceiver] private void OnUp(object touch) => Received.Add("OnUp");
    [MessageReceiver] private void OnClick(object touch) => Received.Add("OnClick");
    [MessageReceiver] private void OnClickNone(object touch) => Received.Add("OnClickNone");

    /// <summary>Not a receiver: content naming it must not reach it.</summary>
    private void Hidden(SceneObject dragged) => Received.Add("Hidden");

    /// <summary>
    /// Keeps the array's order, so "a,b" and "b,a" differ; an empty array gives "OnHover[]".
    /// </summary>
    private static string Names(Collider2D[] found) => string.Join(",", found.Select(c => c.SceneObject.Name));
}

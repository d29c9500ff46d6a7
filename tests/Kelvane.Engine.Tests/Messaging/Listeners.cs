/*
 * Supplies message receivers that differ in visibility, parameters and marking, each noting its
 * calls in Heard so that tests can see who got what.
 */
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Messaging;

/// <summary>Receivers of every shape, each noting what it got as "Type.Method(argument)".</summary>
internal abstract class Listener : Behaviour
{
    public List<string> Heard { get; } = [];
}

internal sealed class PublicListener : Listener
{
    public void OnClick() => Heard.Add("Public.OnClick()");

    public void OnDrop(SceneObject dropped) => Heard.Add($"Public.OnDrop({dropped.Name})");

    public void OnDrop(string text) => Heard.Add($"Public.OnDrop(text {text})");

    /// <summary>
    /// PrivateListener has a Boom that succeeds, so a test can see delivery go on after this throw.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("receiver failed");

    [MessageReceiver]
    public void OnNetworkIsReady(string text) => Heard.Add($"Public.OnNetworkIsReady({text})");

    /// <summary>
    /// Same shape as OnNetworkIsReady but without the attribute, so a difference in delivery comes
    /// from the marking alone.
    /// </summary>
    public void OnSecret(string text) => Heard.Add($"Public.OnSecret({text})");
}

internal sealed class PrivateListener : Listener
{
    private void OnClick() => Heard.Add("Private.OnClick()");

    private void OnDrop() => Heard.Add("Private.OnDrop()");

    private void Boom() => Heard.Add("Private.Boom()");
}

internal sealed class Deaf : Listener;

/*
 * Tests calling component methods by name through four routes: SendMessage on an object or
 * component, NamedMessages.Send by object name, InboundMessages.Post, which queues until the next
 * frame, and SendReceiverMessage. The first two reach public and private methods; the last two
 * reach only methods marked with MessageReceiver. One target carries three listeners, and the
 * tests compare what these heard with the returned result or the log.
 */
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Messaging;

public class NamedMessageTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly SceneObject _target = new("[PluginManager]");
    private readonly PublicListener _public;
    private readonly PrivateListener _private;
    private readonly Deaf _deaf;

    public NamedMessageTests()
    {
        _public = _target.AddComponent<PublicListener>();
        _private = _target.AddComponent<PrivateListener>();
        _deaf = _target.AddComponent<Deaf>();
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Joins the lists listener by listener, so the order between components here is fixed and
    /// doesn't tell who was called first.
    /// </summary>
    private List<string> Heard => [.. _public.Heard, .. _private.Heard, .. _deaf.Heard];

    /// <summary>
    /// A method without parameters also takes a message that has an argument, as the private OnDrop
    /// shows, but a method with a parameter is passed over when none is sent. Between the two
    /// public overloads, the argument's type decides.
    /// </summary>
    [Theory]
    [InlineData("OnClick", false, null, new[] { "Public.OnClick()", "Private.OnClick()" })]
    [InlineData("OnDrop", true, "dropped", new[] { "Public.OnDrop(dropped)", "Private.OnDrop()" })]
    [InlineData("OnDrop", true, "text", new[] { "Public.OnDrop(text hello)", "Private.OnDrop()" })]
    [InlineData("OnDrop", false, null, new[] { "Private.OnDrop()" })]
    [InlineData("Missing", true, "text", new string[0])]
    public void Every_component_with_the_method_receives_it(string method, bool withArgument, string? argument,
        string[] expected)
    {
        // Attribute values must be constants, so the rows name the argument and the object is made
        // here.
        object? value = argument switch
        {
            "dropped" => new SceneObject("dropped"),
            "text" => "hello",
            _ => null,
        };
        var received = withArgument ? _target.SendMessage(method, value) : _target.SendMessage(method);
        Assert.Equal(expected, Heard);
        // The result tells whether at least one method received the message.
        Assert.Equal(expected.Length > 0, received);
    }

    [Fact]
    public void Disabled_components_receive_and_engine_members_are_never_receivers()
    {
        _public.Enabled = false;
        // Sent through one component, the message still reaches its neighbours on the same object,
        // including the disabled one.
        Assert.True(_private.SendMessage("OnClick"));
        Assert.Contains("Public.OnClick()", Heard);
        Assert.False(_target.SendMessage("StopAllRoutines"));
        Assert.False(_target.SendMessage("set_Enabled", true));
        Assert.True(_private.Enabled);
    }

    [Fact]
    public void The_first_active_object_of_the_name_receives_and_inactive_ones_are_skipped()
    {
        // Created first, so it would be chosen if inactive objects counted.
        var hidden = new SceneObject("listener");
        var hiddenListener = hidden.AddComponent<PublicListener>();
        hidden.SetActive(false);
        var first = new SceneObject("listener").AddComponent<PublicListener>();
        var second = new SceneObject("listener").AddComponent<PublicListener>();

        Assert.True(NamedMessages.Send("listener", "OnDrop", "x"));
        Assert.False(NamedMessages.Send("nobody", "OnClick"));
        Assert.Empty(hiddenListener.Heard);
        Assert.Equal(["Public.OnDrop(text x)"], first.Heard);
        Assert.Empty(second.Heard);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_receive()
    {
        // The result is true although one receiver threw; the exception goes to the log instead of
        // the caller.
        Assert.True(_target.SendMessage("Boom"));
        Assert.Equal(["Private.Boom()"], Heard);
        Assert.Single(_test.Logs.Entries, e => e.Type == Logging.LogType.Exception && e.Text.Contains("receiver failed"));
    }

    [Fact]
    public void Inbound_messages_from_another_thread_arrive_at_the_start_of_the_next_frame()
    {
        var inFrame = new List<int>();
        // Notes how many messages had arrived when the input hook ran. The expected [0, 1] shows
        // delivery in the second frame before that hook.
        _test.Engine.AddHook(FrameHook.Input, () => inFrame.Add(_public.Heard.Count));
        _test.RunFrame();
        var sender = new Thread(() => InboundMessages.Post(_test.Engine, "[PluginManager]", "OnNetworkIsReady", "{}"));
        sender.Start();
        // Waiting for the thread ensures the message is queued before the next frame, and Heard
        // being empty then shows that posting delivers nothing by itself.
        sender.Join();
        Assert.Empty(Heard);
        _test.RunFrame();
        Assert.Equal(["Public.OnNetworkIsReady({})"], Heard);
        Assert.Equal([0, 1], inFrame);
    }

    [Fact]
    public void Inbound_messages_reach_only_marked_methods_and_the_rest_is_dropped_with_a_warning()
    {
        // Three reasons to drop a message: an unmarked method, an engine member and an unknown
        // object.
        InboundMessages.Post(_test.Engine, "[PluginManager]", "OnSecret", "x");
        InboundMessages.Post(_test.Engine, "[PluginManager]", "StopAllRoutines", "x");
        InboundMessages.Post(_test.Engine, "[Nobody]\n", "OnNetworkIsReady", "x");
        _test.RunFrame();
        Assert.Empty(Heard);
        Assert.True(_test.Logs.Contains("Inbound message \"OnSecret\" dropped: no receiver on \"[PluginManager]\"."));
        // The line break in the name is logged as an escape, so the warning stays on one line.
        Assert.True(_test.Logs.Contains("no active object is named \"[Nobody]\\u000a\"."));
    }

    [Fact]
    public void Receiver_messages_reach_only_marked_methods()
    {
        // Applies the marking rule within the call, with no frame needed; OnClick is public but
        // unmarked, so it is refused.
        Assert.False(_target.SendReceiverMessage("OnSecret", "x"));
        Assert.False(_target.SendReceiverMessage("OnClick"));
        Assert.True(_target.SendReceiverMessage("OnNetworkIsReady", "x"));
        Assert.Equal(["Public.OnNetworkIsReady(x)"], Heard);
    }
}

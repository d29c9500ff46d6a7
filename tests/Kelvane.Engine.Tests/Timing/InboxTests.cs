using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Tests.Timing;

public class InboxTests
{
    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_drain()
    {
        var inbox = new MainThreadInbox();
        var ran = new List<string>();
        inbox.Post(() => { ran.Add("a"); inbox.Post(() => ran.Add("b")); });
        inbox.Drain(_ => { });
        Assert.Equal(["a"], ran);
        inbox.Drain(_ => { });
        Assert.Equal(["a", "b"], ran);
    }
}

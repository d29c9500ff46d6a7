/*
 * Checks that MainThreadInbox holds posted work until Drain runs it, and that WaitForPost reports
 * waiting work without removing it. A drain leaves work posted during its own run for the next
 * one, so work that posts itself again cannot keep a single drain going forever.
 */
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

    [Fact]
    public async Task Waiting_for_work_ends_at_once_when_some_waits_when_another_thread_posts_or_at_the_timeout()
    {
        var inbox = new MainThreadInbox();
        Assert.False(inbox.WaitForPost(TimeSpan.FromMilliseconds(20)));

        inbox.Post(() => { });
        Assert.True(inbox.WaitForPost(TimeSpan.FromSeconds(30)));
        inbox.Drain(_ => { });
        Assert.False(inbox.WaitForPost(TimeSpan.Zero));

        var poster = Task.Run(() => inbox.Post(() => { }));
        // The post may come before the wait or wake it; both pass, and 30 s is only an upper
        // limit.
        Assert.True(inbox.WaitForPost(TimeSpan.FromSeconds(30)));
        await poster;
    }
}

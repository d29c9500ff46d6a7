/*
 * Checks that a coroutine which yields a sent request sleeps until the request is done and can
 * read the body at once on resuming.
 */
using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Web;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.Engine.Tests.Web;

public sealed class RoutineWaitTests : IDisposable
{
    private const string Url = "http://content.test/config.json";

    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);
    private readonly ScriptedWebTransport _transport = new();

    public RoutineWaitTests() => _transport.InstallOn(_test.Engine);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_routine_that_yields_a_sent_request_resumes_in_the_frame_the_request_is_done()
    {
        _transport.Answer(Url).After(0.1).Respond(200, "{}");
        var host = new SceneObject("launch").AddComponent<WaitHost>();
        string? seen = null;
        var resumedAt = 0;

        host.StartRoutine(Fetch());
        _test.RunFrames(10);

        Assert.Equal("{}", seen);
        // The scripted wait of 0.1 s is five frames of 20 ms, and the request takes the answer one
        // frame later, in frame 6. A resume that lagged behind the request would give 7.
        Assert.Equal(6, resumedAt);

        IEnumerator Fetch()
        {
            using var request = WebRequest.Get(Url);
            yield return request.Send();
            seen = request.DownloadHandler!.Text;
            resumedAt = _test.Engine.Time.FrameCount;
        }
    }

    private sealed class WaitHost : Behaviour;
}

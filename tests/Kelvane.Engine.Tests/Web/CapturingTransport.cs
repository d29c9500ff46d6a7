using Kelvane.Engine.Web;

namespace Kelvane.Engine.Tests.Web;

/// <summary>A transport that only keeps what it was given, so a test can play the network side itself.</summary>
internal sealed class CapturingTransport : IWebTransport
{
    public IWebResponseSink Sink { get; private set; } = null!;

    public CancellationToken Abort { get; private set; }

    public void Start(WebTransferRequest request, IWebResponseSink sink, CancellationToken abort)
    {
        Sink = sink;
        Abort = abort;
    }
}

using System.Net;

namespace Kelvane.Engine.Web;

/// <summary>
/// The real transport: http(s) over one shared client (HTTP/1.1, no compression, no client-wide time-out, so
/// each request's own time-out applies) and files read from disk, both on the thread pool.
/// </summary>
public sealed class StandardWebTransport : IWebTransport
{
    private readonly HttpClient _client;

    private StandardWebTransport()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            DefaultRequestVersion = HttpVersion.Version11,
            DefaultVersionPolicy = HttpVersionPolicy.RequestVersionExact,
        };
    }

    public static StandardWebTransport Shared { get; } = new();

    public void Start(WebTransferRequest request, IWebResponseSink sink, CancellationToken abort)
    {
        if (WebAddress.IsHttp(request.Url))
        {
            Run(request, sink, abort, ct => HttpTransfer.RunAsync(_client, request, sink, ct));
            return;
        }
        var path = WebAddress.FilePath(request.Url);
        if (path is null) sink.Fail(WebErrors.UnsupportedAddress);
        else Run(request, sink, abort, ct => FileTransfer.RunAsync(path, request, sink, ct));
    }

    /// <summary>Runs a transfer on the thread pool under the request's time-out. Whatever goes wrong becomes a
    /// failure report; after an abort nothing is reported, the request having ended already.</summary>
    private static void Run(WebTransferRequest request, IWebResponseSink sink, CancellationToken abort,
        Func<CancellationToken, Task> transfer) =>
        _ = Task.Run(async () =>
        {
            using var timeout = new CancellationTokenSource();
            if (request.TimeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
            try
            {
                await transfer(linked.Token).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                if (abort.IsCancellationRequested) return;
                sink.Fail(timeout.IsCancellationRequested ? WebErrors.Timeout : Describe(ex));
            }
        }, CancellationToken.None);

    private static string Describe(Exception ex) => ex switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => WebErrors.CannotResolveHost,
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => WebErrors.CannotConnect,
        HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } =>
            WebErrors.SecureConnectionFailed,
        UriFormatException => WebErrors.MalformedAddress,
        IOException => WebErrors.Interrupted(ex.Message),
        HttpRequestException { InnerException: IOException inner } => WebErrors.Interrupted(inner.Message),
        _ => string.IsNullOrEmpty(ex.Message) ? ex.GetType().Name : ex.Message,
    };
}

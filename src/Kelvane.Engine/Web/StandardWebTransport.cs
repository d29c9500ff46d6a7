using System.Net;
using System.Net.Sockets;

namespace Kelvane.Engine.Web;

/// <summary>
/// The real transport: http(s) over one shared client (HTTP/1.1, no compression, no client-wide time-out, so
/// each request's own limits apply; redirects are followed by <see cref="HttpTransfer"/>, hop by hop) and files
/// read from disk, both on the thread pool.
/// </summary>
public sealed class StandardWebTransport : IWebTransport
{
    /// <summary>Made at the first http(s) request: reading files (the launch's first requests) needs no client.</summary>
    private readonly Lazy<HttpClient> _client = new(NewClient);

    private StandardWebTransport()
    {
    }

    private static HttpClient NewClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectCallback = ConnectAsync,
        };
        return new HttpClient(handler)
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
            Run(request, sink, abort, (idle, ct) => HttpTransfer.RunAsync(_client.Value, request, sink, idle, ct));
            return;
        }
        var path = WebAddress.FilePath(request.Url);
        if (path is null) sink.Fail(WebErrors.UnsupportedAddress);
        else Run(request, sink, abort, (_, ct) => FileTransfer.RunAsync(path, request, sink, ct));
    }

    /// <summary>Opens the TCP connection within the connect time-out of the request that asked for it.</summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        context.InitialRequestMessage.Options.TryGetValue(HttpTransfer.ConnectTimeoutKey, out var seconds);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (seconds > 0) limit.CancelAfter(TimeSpan.FromSeconds(seconds));
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limit.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException(WebErrors.ConnectTimeout);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Runs a transfer on the thread pool under the request's time-outs. Whatever goes wrong becomes a
    /// failure report; after an abort nothing is reported, the request having ended already.</summary>
    private static void Run(WebTransferRequest request, IWebResponseSink sink, CancellationToken abort,
        Func<IdleWatch, CancellationToken, Task> transfer) =>
        _ = Task.Run(async () =>
        {
            using var timeout = new CancellationTokenSource();
            if (request.TimeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
            using var idle = new IdleWatch(request.Limits.IdleTimeoutSeconds, request.Limits.IdleBytes);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token, idle.Token);
            try
            {
                await transfer(idle, linked.Token).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                if (abort.IsCancellationRequested) return;
                sink.Fail(timeout.IsCancellationRequested ? WebErrors.Timeout
                    : idle.Fired ? idle.Error
                    : Describe(ex));
            }
        }, CancellationToken.None);

    private static string Describe(Exception ex) => ex switch
    {
        TimeoutException or HttpRequestException { InnerException: TimeoutException } => WebErrors.ConnectTimeout,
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

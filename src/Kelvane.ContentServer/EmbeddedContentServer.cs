using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kelvane.ContentServer;

/// <summary>
/// A static file server for a content-server tree, listening on 127.0.0.1 only. It answers GET and HEAD for regular
/// files under its root, ignores query strings (the clients add cache-busting ones), never lists a directory and
/// never serves anything outside the root.
/// </summary>
public sealed class EmbeddedContentServer : IAsyncDisposable, IDisposable
{
    private WebApplication? _app;

    /// <summary>The query text of the server's own readiness check, which only this instance knows.</summary>
    private readonly string _readyCheck = "ready=" + Guid.NewGuid().ToString("N");

    private EmbeddedContentServer(string rootFullPath) => RootPath = rootFullPath;

    /// <summary>The served folder as a full path.</summary>
    public string RootPath { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    public int Port => BaseAddress.Port;

    /// <summary>Raised on a thread-pool thread after each answered request: method, path as sent, status.</summary>
    public event Action<string, string, int>? RequestServed;

    /// <summary>
    /// Completes when the server answers requests; faults when it could not start, and requests then fail.
    /// </summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts serving <paramref name="rootPath"/> on 127.0.0.1:<paramref name="port"/>; port 0 takes a free one.
    /// Returns once the socket is listening.
    /// </summary>
    public static async Task<EmbeddedContentServer> StartAsync(string rootPath, int port = 0, CancellationToken cancel = default)
    {
        var server = Start(rootPath, port, cancel);
        await server.Ready.ConfigureAwait(false);
        return server;
    }

    /// <summary>
    /// Binds 127.0.0.1:<paramref name="port"/> (0 takes a free one; one in use throws an <see cref="IOException"/>)
    /// and returns with its address known, while the
    /// web host comes up on the thread pool (<see cref="Ready"/>): a request sent before then waits in the socket's
    /// queue. The host takes a tenth of a second to start; a caller with other work to do need not wait for it.
    /// </summary>
    public static EmbeddedContentServer Start(string rootPath, int port = 0, CancellationToken cancel = default)
    {
        if (!Directory.Exists(rootPath)) throw new DirectoryNotFoundException($"content server root not found: {rootPath}");
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "port must be 0..65535");

        var rootFullPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootPath));
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(ListenBacklog);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new IOException($"Failed to bind to address http://127.0.0.1:{port}: {e.Message}", e);
        }
        var server = new EmbeddedContentServer(rootFullPath)
        {
            BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/"),
        };
        server.Ready = Task.Run(() => server.ServeAsync(socket, cancel), CancellationToken.None);
        return server;
    }

    /// <summary>A server that cannot answer itself on loopback within this is not going to serve anyone.</summary>
    private static readonly TimeSpan ReadyCheckTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Connections the socket holds while nobody accepts them (as the host's own default).</summary>
    private const int ListenBacklog = 512;

    /// <summary>Starts the web host on the bound socket, which the host's transport then owns and closes.</summary>
    private async Task ServeAsync(Socket socket, CancellationToken cancel)
    {
        WebApplication app;
        try
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = RootPath });
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
            {
                options.AddServerHeader = false;
                options.ListenHandle((ulong)socket.SafeHandle.DangerousGetHandle());
            });
            app = builder.Build();
            app.Run(AnswerAsync);
        }
        catch
        {
            // Nothing else holds the socket yet: closing it refuses the requests that wait on it.
            socket.Dispose();
            throw;
        }
        // From here the transport makes a socket of its own over the descriptor and closes it when the host stops;
        // this one must never close it too, or it could close a descriptor the process has since reused.
        socket.SafeHandle.SetHandleAsInvalid();
        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
            await CheckAnswersAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            // Stopping the host closes the socket if its transport took it, so requests are refused; a host that
            // failed before taking it leaves the socket listening unanswered, and requests time out.
            await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        _app = app;
    }

    /// <summary>
    /// Sends the server a request of its own and waits for the answer: the server is ready when it has answered
    /// one. The first request through a server and through a client costs tens of milliseconds of setting up code
    /// on each side, which this pays here, in the background, and not the first real request.
    /// </summary>
    private async Task CheckAnswersAsync(CancellationToken cancel)
    {
        using var client = new HttpClient { Timeout = ReadyCheckTimeout };
        using var check = new HttpRequestMessage(HttpMethod.Head, new Uri(BaseAddress, "?" + _readyCheck));
        using var answer = await client.SendAsync(check, cancel).ConfigureAwait(false);
    }

    private async Task AnswerAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (request.QueryString.Value == "?" + _readyCheck)
        {
            // The server's own readiness check: the root is never listed, and nobody else asked for it.
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
        }
        else if (ContentPathResolver.ResolveFile(RootPath, request.Path.Value) is { } file)
        {
            var length = new FileInfo(file).Length;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = ContentTypes.For(file);
            response.ContentLength = length;
            response.Headers.CacheControl = "no-cache";
            if (HttpMethods.IsGet(request.Method)) await response.SendFileAsync(file, 0, length).ConfigureAwait(false);
        }
        else
        {
            response.StatusCode = StatusCodes.Status404NotFound;
        }
        RequestServed?.Invoke(request.Method, request.Path.Value ?? "", response.StatusCode);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Ready.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // It never started: nothing to stop.
        }
        if (_app is null) return;
        var app = _app;
        _app = null;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

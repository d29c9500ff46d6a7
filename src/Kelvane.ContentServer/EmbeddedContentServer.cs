using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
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

    private EmbeddedContentServer(string rootFullPath) => RootPath = rootFullPath;

    /// <summary>The served folder as a full path.</summary>
    public string RootPath { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    public int Port => BaseAddress.Port;

    /// <summary>Raised on a thread-pool thread after each answered request: method, path as sent, status.</summary>
    public event Action<string, string, int>? RequestServed;

    /// <summary>
    /// Starts serving <paramref name="rootPath"/> on 127.0.0.1:<paramref name="port"/>; port 0 takes a free one.
    /// Returns once the socket is listening.
    /// </summary>
    public static async Task<EmbeddedContentServer> StartAsync(string rootPath, int port = 0, CancellationToken cancel = default)
    {
        if (!Directory.Exists(rootPath)) throw new DirectoryNotFoundException($"content server root not found: {rootPath}");
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "port must be 0..65535");

        var rootFullPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootPath));
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = rootFullPath });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            options.Listen(IPAddress.Loopback, port);
        });
        var app = builder.Build();
        var server = new EmbeddedContentServer(rootFullPath) { _app = app };
        app.Run(server.AnswerAsync);
        await app.StartAsync(cancel).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(new Uri(address).GetLeftPart(UriPartial.Authority) + "/");
        return server;
    }

    private async Task AnswerAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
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
        if (_app is null) return;
        var app = _app;
        _app = null;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

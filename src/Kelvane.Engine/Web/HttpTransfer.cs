using System.Net;

namespace Kelvane.Engine.Web;

/// <summary>
/// One http(s) GET: the head is reported as soon as it arrives, then the body as it streams in. Redirects are
/// followed here, hop by hop, so that every hop passes the request's redirect rule and the hop limit.
/// </summary>
internal static class HttpTransfer
{
    /// <summary>The address is sent exactly as given: no re-escaping of its path or query.</summary>
    private static readonly UriCreationOptions AsGiven = new() { DangerousDisablePathAndQueryCanonicalization = true };

    /// <summary>The key under which a request carries its connect time-out to the connection factory.</summary>
    public static readonly HttpRequestOptionsKey<int> ConnectTimeoutKey = new("Kelvane.ConnectTimeoutSeconds");

    public static async Task RunAsync(HttpClient client, WebTransferRequest request, IWebResponseSink sink,
        IdleWatch idle, CancellationToken ct)
    {
        var limits = request.Limits;
        var uri = new Uri(request.Url, in AsGiven);
        for (var hops = 0; ; hops++)
        {
            using var response = await SendAsync(client, uri, request, ct).ConfigureAwait(false);
            var location = RedirectTarget(uri, response);
            if (location is not null)
            {
                var refusal = hops >= limits.MaxRedirects ? WebErrors.TooManyRedirects : RefusalOf(uri, location, limits);
                if (refusal is not null)
                {
                    sink.Fail(refusal);
                    return;
                }
                uri = location;
                idle.Restart();
                continue;
            }
            await ReceiveAsync(response, request, sink, idle, ct).ConfigureAwait(false);
            return;
        }
    }

    private static async Task<HttpResponseMessage> SendAsync(HttpClient client, Uri uri, WebTransferRequest request,
        CancellationToken ct)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri)
        {
            Version = HttpVersion.Version11,
            VersionPolicy = HttpVersionPolicy.RequestVersionExact,
        };
        foreach (var (name, value) in request.Headers) message.Headers.TryAddWithoutValidation(name, value);
        message.Options.Set(ConnectTimeoutKey, request.Limits.ConnectTimeoutSeconds);
        return await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
    }

    private static async Task ReceiveAsync(HttpResponseMessage response, WebTransferRequest request,
        IWebResponseSink sink, IdleWatch idle, CancellationToken ct)
    {
        idle.Restart();
        var maxBytes = request.Limits.MaxBodyBytes;
        var length = response.Content.Headers.ContentLength;
        var tooLong = maxBytes > 0 && length > maxBytes;
        // A refused length is not announced: the handler would size its buffer by it.
        sink.ReceiveHead((int)response.StatusCode, response.ReasonPhrase, HeadersOf(response), tooLong ? null : length);
        if (tooLong)
        {
            sink.Fail(WebErrors.BodyTooLarge(maxBytes));
            return;
        }
        await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        if (await BodyPump.CopyAsync(body, sink, request.ChunkSize, idle, maxBytes, ct).ConfigureAwait(false))
            sink.Complete();
    }

    /// <summary>The next address of a redirect answer (3xx with a Location), or none.</summary>
    private static Uri? RedirectTarget(Uri from, HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return null;
        return location.IsAbsoluteUri ? location : new Uri(from, location);
    }

    private static string? RefusalOf(Uri from, Uri to, TransferLimits limits)
    {
        var shown = to.GetLeftPart(UriPartial.Path);
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return WebErrors.RedirectRefused(shown, "not an http(s) address");
        var reason = limits.RedirectRule is { } rule
            ? rule(to)
            : from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp ? "https to plain http" : null;
        return reason is null ? null : WebErrors.RedirectRefused(shown, reason);
    }

    private static List<KeyValuePair<string, string>> HeadersOf(HttpResponseMessage response)
    {
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var (name, values) in response.Headers) headers.Add(new(name, string.Join(", ", values)));
        foreach (var (name, values) in response.Content.Headers) headers.Add(new(name, string.Join(", ", values)));
        return headers;
    }
}

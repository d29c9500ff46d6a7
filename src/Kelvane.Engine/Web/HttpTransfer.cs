using System.Net;

namespace Kelvane.Engine.Web;

/// <summary>One http(s) GET: the head is reported as soon as it arrives, then the body as it streams in.</summary>
internal static class HttpTransfer
{
    /// <summary>The address is sent exactly as given: no re-escaping of its path or query.</summary>
    private static readonly UriCreationOptions AsGiven = new() { DangerousDisablePathAndQueryCanonicalization = true };

    public static async Task RunAsync(HttpClient client, WebTransferRequest request, IWebResponseSink sink,
        CancellationToken ct)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, new Uri(request.Url, in AsGiven))
        {
            Version = HttpVersion.Version11,
            VersionPolicy = HttpVersionPolicy.RequestVersionExact,
        };
        foreach (var (name, value) in request.Headers) message.Headers.TryAddWithoutValidation(name, value);
        using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct)
            .ConfigureAwait(false);
        sink.ReceiveHead((int)response.StatusCode, response.ReasonPhrase, HeadersOf(response),
            response.Content.Headers.ContentLength);
        await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await BodyPump.CopyAsync(body, sink, request.ChunkSize, ct).ConfigureAwait(false);
        sink.Complete();
    }

    private static List<KeyValuePair<string, string>> HeadersOf(HttpResponseMessage response)
    {
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var (name, values) in response.Headers) headers.Add(new(name, string.Join(", ", values)));
        foreach (var (name, values) in response.Content.Headers) headers.Add(new(name, string.Join(", ", values)));
        return headers;
    }
}

/*
 * Runs the embedded content server on a loopback port against a small temp tree and checks its
 * answers over HTTP. Every test gets its own folder, client and running server from
 * InitializeAsync, and some start a second server on the same root to look at the startup itself.
 * Ordinary requests use HttpClient, while targets that a client would rewrite go through
 * RawGetAsync on a plain socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelvane.ContentServer;

namespace Kelvane.ContentBuilder.Tests.Server;

public sealed class EmbeddedContentServerTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly HttpClient _http = new();
    private EmbeddedContentServer _server = null!;

    private string Root => _folder["root"];

    /// <summary>
    /// The server is started last, after the tree is complete. Starting has to be awaited, which a
    /// constructor cannot do.
    /// </summary>
    public async Task InitializeAsync()
    {
        // Lies beside the root, not in it. Its text is what the refusal tests look for in an
        // answer, so it must not occur in any served file.
        SampleContent.Write(_folder.Path, "secret.txt", "outside the root");
        SampleContent.Write(Root, "android/production/3/mainapp.txt", "lua/lua.abpack|0123456789abcdef0123456789abcdef\n");
        SampleContent.Write(Root, "android/production/3/mainapp.zip.txt", "d41d8cd98f00b204e9800998ecf8427e|0");
        // The link sits inside the root but points outside it, so checking the path text alone
        // would let it through. Windows may demand extra rights to create links. There the file is
        // absent, and the /link.txt case is simply a missing file.
        if (!OperatingSystem.IsWindows()) File.CreateSymbolicLink(Path.Combine(Root, "link.txt"), Path.Combine(_folder.Path, "secret.txt"));
        _server = await EmbeddedContentServer.StartAsync(Root);
    }

    [Fact]
    public async Task Files_are_served_on_loopback_with_their_length_and_the_query_is_ignored()
    {
        Assert.Equal(IPAddress.Loopback.ToString(), _server.BaseAddress.Host);
        var response = await _http.GetAsync(new Uri(_server.BaseAddress, "android/production/3/mainapp.txt?ran=20260101120000"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("lua/lua.abpack|0123456789abcdef0123456789abcdef\n", await response.Content.ReadAsStringAsync());
        // 15 characters up to and including the bar, 32 hex digits and the newline make 48 bytes.
        Assert.Equal(48, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task Head_answers_the_length_without_a_body()
    {
        var response = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, new Uri(_server.BaseAddress, "android/production/3/mainapp.zip.txt")));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // A HEAD answer reports the length that GET would send, here 32 digits, a bar and a zero,
        // although no body follows.
        Assert.Equal(34, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Other_methods_are_refused()
    {
        var response = await _http.PostAsync(new Uri(_server.BaseAddress, "android/production/3/mainapp.txt"), new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task A_missing_file_is_not_found()
    {
        var response = await _http.GetAsync(new Uri(_server.BaseAddress, "android/production/3/absent.txt"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    // Sent byte for byte over a socket: an HTTP client would tidy these targets up before sending them.
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/android/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/android/%2E%2E/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/%2e%2e%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("//tmp/secret.txt")]
    [InlineData("/%2ftmp%2fsecret.txt")]
    [InlineData("/link.txt")]
    [InlineData("/")]
    [InlineData("/android")]
    [InlineData("/android/")]
    [InlineData("/android/production/3/")]
    public async Task Paths_outside_the_root_and_folders_are_refused(string target)
    {
        // Puts the real temp folder in place of /tmp/, so that //tmp/secret.txt names the existing
        // secret file by its absolute path. Targets without that exact text are sent unchanged.
        var absolute = target.Replace("/tmp/", "/" + _folder.Path.TrimStart('/') + "/", StringComparison.Ordinal);
        var (status, body) = await RawGetAsync(absolute);
        Assert.True(status is 400 or 404, $"{absolute} answered {status}");
        Assert.DoesNotContain("outside the root", body);
        // A folder listing of the root would contain this name, so its absence shows that folders
        // are not listed.
        Assert.DoesNotContain("android", body);
    }

    [Fact]
    public async Task An_absolute_form_request_target_is_refused()
    {
        var (status, body) = await RawGetAsync("file://" + _folder["secret.txt"]);
        Assert.True(status is 400 or 404, $"answered {status}");
        Assert.DoesNotContain("outside the root", body);
    }

    [Fact]
    public async Task A_server_answers_what_was_sent_before_its_host_was_up_and_reports_only_that()
    {
        // Start returns before the host is up, yet BaseAddress is already usable. The request goes
        // out without waiting for Ready and must still be answered.
        await using var server = EmbeddedContentServer.Start(Root);
        var served = new List<string>();
        // The handler may run on a server thread, so the list is locked here and where it is read.
        server.RequestServed += (method, path, status) => { lock (served) served.Add($"{status} {method} {path}"); };
        var answer = await _http.GetStringAsync(new Uri(server.BaseAddress, "android/production/3/mainapp.zip.txt"));
        await server.Ready;
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e|0", answer);
        lock (served) Assert.Equal(["200 GET /android/production/3/mainapp.zip.txt"], served);
    }

    [Fact]
    public async Task A_start_cancelled_before_the_host_is_up_fails_its_readiness_and_still_disposes()
    {
        using var cancel = new CancellationTokenSource();
        await cancel.CancelAsync();
        var server = EmbeddedContentServer.Start(Root, cancel: cancel.Token);
        // The cancelled token does not make Start throw. The failure appears when Ready is
        // awaited, and the server must still be disposed afterwards.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => server.Ready);
        await server.DisposeAsync();
    }

    [Fact]
    public void A_port_in_use_is_refused_at_once()
    {
        // The port is already held by this test's own server. The exception must come from the
        // Start call itself and not later through Ready.
        var refusal = Assert.Throws<IOException>(() => EmbeddedContentServer.Start(Root, _server.Port));
        Assert.Contains(_server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), refusal.Message);
    }

    private async Task<(int Status, string Body)> RawGetAsync(string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _server.Port);
        await using var stream = client.GetStream();
        // Connection: close makes the server end the stream after its answer, which is what lets
        // ReadToEndAsync finish.
        var request = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var answer = await reader.ReadToEndAsync();
        var statusLine = answer[..answer.IndexOf('\r')];
        // The status is the second word of the first line, so "HTTP/1.1 404 Not Found" gives 404.
        // Body is the whole answer with its headers, so the checks for leaked text cover those
        // too.
        return (int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), answer);
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so it is no longer using the folder when that is disposed.
        await _server.DisposeAsync();
        _http.Dispose();
        _folder.Dispose();
    }
}

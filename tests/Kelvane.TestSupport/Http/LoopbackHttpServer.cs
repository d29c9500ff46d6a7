using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelvane.TestSupport.Http;

/// <summary>
/// A real HTTP/1.1 server on 127.0.0.1 (a free port), written on raw sockets so that tests can make it misbehave
/// exactly: per path it answers as scripted with <see cref="Serve"/>, else with a file of <see cref="Folder"/>,
/// else 404. Every answer closes its connection. It logs every request, holds at most
/// <see cref="MaxConnections"/> connections and stops, closing them all, on dispose.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public const int MaxConnections = 64;

    private const int MaxHeadBytes = 32 * 1024;
    private const int PieceBytes = 64 * 1024;

    /// <summary>A reset follows this pause, so that the client has read what was sent before it.</summary>
    private static readonly TimeSpan PauseBeforeReset = TimeSpan.FromMilliseconds(50);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, LoopbackAnswer> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<LoopbackRequest> _requests = new();
    private readonly ConcurrentDictionary<TcpClient, Task> _connections = new();
    private readonly Task _acceptLoop;
    private bool _disposed;

    /// <param name="folder">Files under this folder are served by their relative path; none serves no files.</param>
    public LoopbackHttpServer(string? folder = null)
    {
        Folder = folder is null ? null : Path.GetFullPath(folder);
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start(MaxConnections);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string? Folder { get; }

    /// <summary>The requests read so far, in arrival order.</summary>
    public IReadOnlyList<LoopbackRequest> Requests => _requests.ToArray();

    public int OpenConnections => _connections.Count;

    /// <summary>The address of a path (with its query) on this server.</summary>
    public string Url(string pathAndQuery) => BaseUrl + pathAndQuery;

    /// <summary>Answers requests for <paramref name="path"/> (compared as sent, without the query).</summary>
    public void Serve(string path, LoopbackAnswer answer) => _answers[path] = answer;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Cancelling ends every read, write and wait of the connections, which then close their own clients:
        // closing them from here races with a connection that is just starting.
        _stop.Cancel();
        _listener.Stop();
        Task.WaitAll([_acceptLoop, .. _connections.Values], TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException
                                           or InvalidOperationException)
            {
                return;
            }
            if (_connections.Count >= MaxConnections)
            {
                client.Dispose();
                continue;
            }
            var serve = new Task<Task>(() => ServeConnectionAsync(client));
            _connections[client] = serve.Unwrap();
            serve.Start(TaskScheduler.Default);
        }
    }

    private async Task ServeConnectionAsync(TcpClient client)
    {
        var ct = _stop.Token;
        try
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream, ct);
            if (request is null) return;
            _requests.Enqueue(request);
            await AnswerAsync(client, stream, Find(request), ct);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException
                                       or ObjectDisposedException or InvalidOperationException)
        {
            // The client left or the server is stopping (a client closed before it was served has no stream);
            // either way this connection is over.
        }
        finally
        {
            client.Dispose();
            _connections.TryRemove(client, out _);
        }
    }

    private LoopbackAnswer Find(LoopbackRequest request)
    {
        if (_answers.TryGetValue(request.Path, out var answer)) return answer;
        var file = FileOf(request.Path);
        return file is null ? LoopbackAnswer.Text("Not Found", 404) : LoopbackAnswer.Bytes(File.ReadAllBytes(file));
    }

    /// <summary>The served file a path names, confined to <see cref="Folder"/>.</summary>
    private string? FileOf(string path)
    {
        if (Folder is null) return null;
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(Folder, relative));
        var inside = full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && File.Exists(full) ? full : null;
    }

    private static async Task<LoopbackRequest?> ReadRequestAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[MaxHeadBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), ct);
            if (read == 0) return null;
            length += read;
            var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Parse(Encoding.Latin1.GetString(buffer, 0, end));
        }
        return null;
    }

    private static LoopbackRequest? Parse(string head)
    {
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3) return null;
        var target = parts[1];
        var question = target.IndexOf('?');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) continue;
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            headers[name] = headers.TryGetValue(name, out var earlier) ? $"{earlier}, {value}" : value;
        }
        return question < 0
            ? new LoopbackRequest(parts[0], target, "", headers)
            : new LoopbackRequest(parts[0], target[..question], target[(question + 1)..], headers);
    }

    private static async Task AnswerAsync(TcpClient client, NetworkStream stream, LoopbackAnswer answer,
        CancellationToken ct)
    {
        if (answer.Silent)
        {
            await WaitUntilClientLeavesAsync(stream, ct);
            return;
        }
        if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, ct);
        await stream.WriteAsync(HeadOf(answer), ct);
        if (answer.StallAfterHead)
        {
            await WaitUntilClientLeavesAsync(stream, ct);
            return;
        }
        await WriteBodyAsync(stream, answer, ct);
        if (answer.ResetAfterBytes is not null)
        {
            await Task.Delay(PauseBeforeReset, ct);
            client.Client.LingerState = new LingerOption(true, 0);
            client.Client.Close();
            return;
        }
        client.Client.Shutdown(SocketShutdown.Send);
    }

    private static byte[] HeadOf(LoopbackAnswer answer)
    {
        var reason = new HttpResponseMessage((HttpStatusCode)answer.StatusCode).ReasonPhrase ?? "";
        var head = new StringBuilder($"HTTP/1.1 {answer.StatusCode} {reason}\r\n");
        foreach (var (name, value) in answer.Headers) head.Append($"{name}: {value}\r\n");
        if (!answer.OmitLength) head.Append($"Content-Length: {answer.AnnouncedLength ?? answer.BodyLength}\r\n");
        head.Append("Connection: close\r\n\r\n");
        return Encoding.Latin1.GetBytes(head.ToString());
    }

    private static async Task WriteBodyAsync(NetworkStream stream, LoopbackAnswer answer, CancellationToken ct)
    {
        var limit = Math.Min(answer.BodyLength, answer.ResetAfterBytes ?? long.MaxValue);
        var dripping = answer.DripBytes > 0;
        var buffer = new byte[dripping ? answer.DripBytes : PieceBytes];
        for (long sent = 0; sent < limit;)
        {
            var count = (int)Math.Min(buffer.Length, limit - sent);
            FillBody(answer, sent, buffer.AsSpan(0, count));
            await stream.WriteAsync(buffer.AsMemory(0, count), ct);
            sent += count;
            if (dripping && sent < limit) await Task.Delay(answer.DripInterval, ct);
        }
    }

    private static void FillBody(LoopbackAnswer answer, long offset, Span<byte> piece)
    {
        if (answer.PatternLength is null)
        {
            answer.Body.AsSpan((int)offset, piece.Length).CopyTo(piece);
            return;
        }
        for (var i = 0; i < piece.Length; i++) piece[i] = LoopbackAnswer.PatternByte(offset + i);
    }

    private static async Task WaitUntilClientLeavesAsync(NetworkStream stream, CancellationToken ct)
    {
        var sink = new byte[256];
        while (await stream.ReadAsync(sink, ct) > 0)
        {
        }
    }
}

namespace Kelvane.Engine.Web;

/// <summary>
/// One GET of an http(s) address, a "file://" address or a plain file path. Set headers, the time-out and the
/// receive handler, then <see cref="Send"/>; a routine waits on the returned operation, or the caller polls
/// <see cref="IsDone"/> once per frame. The transfer runs in the background; status, errors and the handler's
/// callbacks are updated on the main thread at the start of a frame, so everything here is read and called on
/// the main thread only.
/// </summary>
/// <remarks>
/// Outcomes: a complete body ends done without errors (an error status also sets <see cref="IsHttpError"/>);
/// a transfer that breaks (time-out, lost connection, missing file, abort) ends done with
/// <see cref="IsNetworkError"/>, keeping the status if one arrived and the bytes that did; a complete body the
/// handler cannot use (an image that does not decode) ends with <see cref="IsDataError"/>. Every failure leaves a
/// non-empty <see cref="Error"/>.
/// </remarks>
public sealed class WebRequest : IDisposable, IResponseReceiver
{
    /// <summary>Body bytes that may wait for the main thread per request; bounds memory whatever the body size.</summary>
    internal const int MinQueuedBytes = 2 * 1024 * 1024;

    /// <summary>Bodies travel in pieces of the handler's buffer size within these bounds: tiny buffers would cost a
    /// chunk per few bytes, huge ones a large allocation per request.</summary>
    private const int MinChunkSize = 16 * 1024;

    private const int MaxChunkSize = 1024 * 1024;

    private readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private WebRequestAsyncOperation? _operation;
    private CancellationTokenSource? _abort;
    private ResponseMailbox? _mailbox;
    private int _timeout;

    public WebRequest(string url, DownloadHandler? downloadHandler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        DownloadHandler = downloadHandler;
    }

    /// <summary>A GET whose body is kept in memory (<see cref="DownloadHandlerBuffer"/>).</summary>
    public static WebRequest Get(string url) => new(url, new DownloadHandlerBuffer());

    /// <summary>A GET whose body is decoded as a PNG or JPEG image (<see cref="DownloadHandlerTexture"/>).</summary>
    public static WebRequest GetTexture(string url, bool nonReadable = false) =>
        new(url, new DownloadHandlerTexture(readable: !nonReadable));

    /// <summary>A GET whose body is decoded as a WAV or OGG clip named <paramref name="clipName"/> (the address
    /// when none is given).</summary>
    public static WebRequest GetAudioClip(string url, string? clipName = null) =>
        new(url, new DownloadHandlerAudioClip(clipName ?? url));

    public string Url { get; }

    public string Method => "GET";

    /// <summary>Seconds the whole request may take before it ends with <see cref="WebErrors.Timeout"/>; 0 (the
    /// default) waits without limit.</summary>
    public int Timeout
    {
        get => _timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeout = value;
        }
    }

    /// <summary>Connect and idle time-outs, body cap and redirect rule; set before <see cref="Send"/>.</summary>
    public TransferLimits Limits { get; set; } = TransferLimits.Default;

    /// <summary>Receives the body; none means the body is counted and dropped.</summary>
    public DownloadHandler? DownloadHandler { get; set; }

    /// <summary>Whether <see cref="Dispose"/> also disposes the receive handler; true by default.</summary>
    public bool DisposeDownloadHandlerOnDispose { get; set; } = true;

    /// <summary>The transport for this request; none uses the engine's (see <see cref="WebTransports"/>).</summary>
    public IWebTransport? Transport { get; set; }

    /// <summary>True once the request ended, whatever the outcome.</summary>
    public bool IsDone => _operation?.IsDone ?? false;

    /// <summary>The answer's status: 0 until the status line arrived, then readable while the body arrives.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The transfer broke, timed out or was aborted.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The answer carried an error status (400 or more); set as soon as the status arrives.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The whole body arrived but the receive handler could not use it (see
    /// <see cref="Web.DownloadHandler.Error"/>).</summary>
    public bool IsDataError { get; private set; }

    /// <summary>What went wrong; null while nothing did.</summary>
    public string? Error { get; private set; }

    public ulong DownloadedBytes { get; private set; }

    /// <summary>0 to 1: the receive handler's progress; 1 once done.</summary>
    public float DownloadProgress => IsDone ? 1f : DownloadHandler?.Progress ?? 0f;

    public bool IsDisposed { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Sets a request header; an empty value sends the header empty (e.g. "Accept-Encoding" to ask
    /// for no compression). Setting a name again replaces its value.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_operation is not null) throw new InvalidOperationException("Headers are set before the request is sent.");
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value));
    }

    public string? GetRequestHeader(string name) =>
        _requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>Starts the transfer, once per request. Call on the main thread of a running engine.</summary>
    public WebRequestAsyncOperation Send()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_operation is not null) throw new InvalidOperationException("A web request is sent only once.");
        var engine = GameEngine.Current;
        if (DownloadHandler is not null) DownloadHandler.Source = WithoutQuery(Url);
        _operation = new WebRequestAsyncOperation(this);
        _abort = new CancellationTokenSource();
        var chunkSize = Math.Clamp(DownloadHandler?.ChunkSize ?? DownloadHandler.DefaultChunkSize, MinChunkSize,
            MaxChunkSize);
        _mailbox = new ResponseMailbox(this, engine.Inbox, chunkSize, Math.Max(MinQueuedBytes, 4L * chunkSize));
        var transport = Transport ?? WebTransports.For(engine);
        var request = new WebTransferRequest(Url, Method, _requestHeaders.ToArray(), Timeout, chunkSize, Limits);
        try
        {
            transport.Start(request, _mailbox, _abort.Token);
        }
        catch (Exception ex)
        {
            End(string.IsNullOrEmpty(ex.Message) ? ex.GetType().Name : ex.Message);
        }
        return _operation;
    }

    /// <summary>Stops a running transfer: the request ends at once, done, with <see cref="WebErrors.Aborted"/>.
    /// Does nothing before <see cref="Send"/> or after the end.</summary>
    public void Abort()
    {
        if (_operation is null || IsDone) return;
        End(WebErrors.Aborted);
    }

    /// <summary>Aborts a running transfer and, unless told otherwise, disposes the receive handler.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Abort();
        IsDisposed = true;
        if (DisposeDownloadHandlerOnDispose) DownloadHandler?.Dispose();
    }

    void IResponseReceiver.OnHead(ResponseHead head)
    {
        if (IsDone) return;
        ResponseCode = head.StatusCode;
        foreach (var (name, value) in head.Headers)
            _responseHeaders[name] = _responseHeaders.TryGetValue(name, out var earlier) ? $"{earlier}, {value}" : value;
        if (head.StatusCode >= 400)
        {
            IsHttpError = true;
            Error = WebErrors.HttpStatus(head.StatusCode, head.ReasonPhrase);
        }
        if (head.ContentLength is { } length and >= 0) Handle(handler => handler.NoticeContentLength((ulong)length));
    }

    void IResponseReceiver.OnBody(ReadOnlySpan<byte> chunk)
    {
        if (IsDone) return;
        DownloadedBytes += (ulong)chunk.Length;
        var handler = DownloadHandler;
        if (handler is not null)
        {
            bool goOn;
            try
            {
                goOn = handler.Deliver(chunk);
            }
            catch (Exception ex)
            {
                HandlerFailed(ex);
                return;
            }
            if (!goOn)
            {
                End(WebErrors.StoppedByHandler);
                return;
            }
        }
        _operation?.ReportProgress(DownloadProgress);
    }

    void IResponseReceiver.OnEnd(string? error)
    {
        if (IsDone) return;
        if (error is null) Handle(handler => handler.NoticeComplete());
        if (!IsDone && DownloadHandler?.Error is { } dataError)
        {
            IsDataError = true;
            Error ??= dataError;
        }
        End(error);
    }

    private static string WithoutQuery(string url)
    {
        var query = url.IndexOf('?');
        return query < 0 ? url : url[..query];
    }

    /// <summary>Runs a handler callback; an exception in it ends the request instead of escaping the frame.</summary>
    private void Handle(Action<DownloadHandler> callback)
    {
        var handler = DownloadHandler;
        if (handler is null) return;
        try
        {
            callback(handler);
        }
        catch (Exception ex)
        {
            HandlerFailed(ex);
        }
    }

    private void HandlerFailed(Exception ex)
    {
        GameEngine.CurrentOrNull?.Log.Exception(ex);
        End(WebErrors.HandlerFailed(ex.Message));
    }

    /// <summary>Ends the request once: null is success; an error text marks a network error unless an error
    /// status already explains the failure.</summary>
    private void End(string? error)
    {
        if (IsDone) return;
        if (error is not null && !IsHttpError)
        {
            IsNetworkError = true;
            Error = error;
        }
        _abort?.Cancel();
        _mailbox?.Close();
        _operation?.Finish();
    }
}

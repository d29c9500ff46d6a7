namespace Kelvane.TestSupport.Http;

/// <summary>
/// How the loopback server answers one path: status, headers and body, and the faults to inject: a delay before
/// the head, a slow drip of the body, a connection reset after some body bytes, a wrong Content-Length, a head
/// followed by silence, a body without end, a redirect, or no answer at all. Build with the factories and the
/// With... methods.
/// </summary>
public sealed record LoopbackAnswer
{
    public int StatusCode { get; init; } = 200;

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    public byte[] Body { get; init; } = [];

    /// <summary>When set, the body is this many bytes of <see cref="PatternByte"/> instead of <see cref="Body"/>,
    /// made as it is sent, so large bodies cost no memory.</summary>
    public long? PatternLength { get; init; }

    public TimeSpan Delay { get; init; }

    /// <summary>Bytes sent per drip; 0 sends the body at full speed.</summary>
    public int DripBytes { get; init; }

    public TimeSpan DripInterval { get; init; }

    /// <summary>The connection is reset (not closed) once this many body bytes were sent.</summary>
    public long? ResetAfterBytes { get; init; }

    /// <summary>The Content-Length announced; null announces the true length.</summary>
    public long? AnnouncedLength { get; init; }

    /// <summary>The request is read and never answered; the connection stays open until the client leaves or the
    /// server stops.</summary>
    public bool Silent { get; init; }

    /// <summary>The head is sent, then nothing more until the client leaves.</summary>
    public bool StallAfterHead { get; init; }

    /// <summary>No Content-Length is announced; the body ends when the connection closes.</summary>
    public bool OmitLength { get; init; }

    public long BodyLength => PatternLength ?? Body.Length;

    /// <summary>A pattern body that never ends, announced without a length.</summary>
    public static LoopbackAnswer Endless() => new() { PatternLength = long.MaxValue, OmitLength = true };

    /// <summary>A redirect to <paramref name="location"/> (absolute or relative), with an empty body.</summary>
    public static LoopbackAnswer Redirect(string location, int statusCode = 302) =>
        new LoopbackAnswer { StatusCode = statusCode }.WithHeader("Location", location);

    public static LoopbackAnswer NoAnswer { get; } = new() { Silent = true };

    public static LoopbackAnswer Bytes(byte[] body, int statusCode = 200) => new() { Body = body, StatusCode = statusCode };

    public static LoopbackAnswer Text(string text, int statusCode = 200) =>
        Bytes(System.Text.Encoding.UTF8.GetBytes(text), statusCode);

    public static LoopbackAnswer Pattern(long length) => new() { PatternLength = length };

    /// <summary>The byte at <paramref name="offset"/> of a pattern body (period 251, so pieces cannot line up by
    /// accident with power-of-two buffers).</summary>
    public static byte PatternByte(long offset) => (byte)(offset % 251);

    public static byte[] PatternBytes(long offset, int count)
    {
        var bytes = new byte[count];
        for (var i = 0; i < count; i++) bytes[i] = PatternByte(offset + i);
        return bytes;
    }

    public LoopbackAnswer WithHeader(string name, string value) => this with { Headers = [.. Headers, new(name, value)] };

    public LoopbackAnswer WithDelay(TimeSpan delay) => this with { Delay = delay };

    public LoopbackAnswer WithDrip(int bytes, TimeSpan interval) => this with { DripBytes = bytes, DripInterval = interval };

    public LoopbackAnswer WithResetAfter(long bytes) => this with { ResetAfterBytes = bytes };

    public LoopbackAnswer WithAnnouncedLength(long length) => this with { AnnouncedLength = length };

    public LoopbackAnswer WithStallAfterHead() => this with { StallAfterHead = true };
}

namespace Kelvane.Engine.Web;

/// <summary>A growing byte store for handlers that keep the body; hands out one cached copy per state.</summary>
internal sealed class ReceivedBytes
{
    /// <summary>An announced length is trusted for preallocation only up to this size; a wrong or hostile
    /// length cannot make the handler reserve more.</summary>
    private const int MaxReserve = 64 * 1024 * 1024;

    private MemoryStream _stream = new();
    private byte[]? _snapshot;

    public int Length => (int)_stream.Length;

    public void Reserve(ulong length)
    {
        if (_stream.Length == 0) _stream.Capacity = (int)Math.Min(length, MaxReserve);
    }

    public void Append(ReadOnlySpan<byte> chunk)
    {
        _stream.Write(chunk);
        _snapshot = null;
    }

    public byte[] ToArray() => _snapshot ??= _stream.ToArray();

    public void Clear()
    {
        _stream = new MemoryStream();
        _snapshot = null;
    }
}

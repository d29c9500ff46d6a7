using Kelvane.Engine.Web;

namespace Kelvane.Engine.Tests.Web;

/// <summary>A streaming handler that records its callbacks and the bytes it saw; stops after a number of chunks
/// when asked.</summary>
internal sealed class RecordingStreamHandler : DownloadHandlerStreaming
{
    private readonly MemoryStream _received = new();
    private readonly byte[] _buffer;
    private readonly int _stopAfterChunks;

    public RecordingStreamHandler(byte[] buffer, int stopAfterChunks = int.MaxValue)
        : base(buffer)
    {
        _buffer = buffer;
        _stopAfterChunks = stopAfterChunks;
    }

    public List<string> Events { get; } = [];

    public List<int> ChunkLengths { get; } = [];

    /// <summary>Thread ids of every callback.</summary>
    public HashSet<int> Threads { get; } = [];

    /// <summary>Whether every chunk came in the caller's own buffer.</summary>
    public bool AlwaysCallerBuffer { get; private set; } = true;

    public byte[] Received => _received.ToArray();

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        AlwaysCallerBuffer &= ReferenceEquals(data, _buffer);
        _received.Write(data, 0, dataLength);
        ChunkLengths.Add(dataLength);
        if (Events.Count == 0 || Events[^1] != "data") Events.Add("data");
        return ChunkLengths.Count < _stopAfterChunks;
    }

    protected override void ReceiveContentLength(ulong contentLength)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Events.Add($"length {contentLength}");
    }

    protected override void CompleteContent()
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Events.Add("complete");
    }
}

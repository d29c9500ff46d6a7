/*
 * Create wraps the real file stream in a Limited stream, and all such streams draw on one byte
 * budget. A write reserves bytes through Take, passes that many on and throws if it got fewer than
 * it asked for. Nothing returns bytes to the budget, so deleting a file does not make room again.
 */
using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

/// <summary>
/// A disk with room for <paramref name="budget"/> more bytes: real files are written until the room is used up,
/// then every write fails as a full disk does. Shared by the unpacking threads.
/// </summary>
public sealed class FullDisk(long budget) : ContentDisk
{
    private long _left = budget;

    public override Stream Create(string path) => new Limited(base.Create(path), this);

    /// <summary>
    /// Reserves up to count bytes without a lock: if another thread changed _left after it was
    /// read, the exchange fails and the loop tries again. With 100 left, a request for 150 gets 100
    /// and the next one gets 0.
    /// </summary>
    private int Take(int count)
    {
        while (true)
        {
            var left = Interlocked.Read(ref _left);
            var taken = (int)Math.Min(count, Math.Max(0, left));
            if (Interlocked.CompareExchange(ref _left, left - taken, left) == left) return taken;
        }
    }

    private sealed class Limited(Stream inner, FullDisk disk) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var taken = disk.Take(buffer.Length);
            // The part that fits is written before the exception, so a truncated file stays behind
            // for the caller to remove.
            inner.Write(buffer[..taken]);
            if (taken < buffer.Length) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

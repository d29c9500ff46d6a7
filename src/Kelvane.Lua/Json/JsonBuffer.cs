/*
 * Collects bytes in an array that grows as needed, with _length marking the end of the written
 * part.
 */
namespace Kelvane.Lua.Json;

/// <summary>A growable byte buffer for the encoder.</summary>
internal sealed class JsonBuffer
{
    private byte[] _bytes = new byte[256];
    private int _length;

    public void Append(byte b)
    {
        if (_length == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        _bytes[_length++] = b;
    }

    public void Append(ReadOnlySpan<byte> s)
    {
        // Doubling alone may be too little: with 250 of 256 bytes used, adding 400 needs 650, not
        // 512.
        if (_length + s.Length > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + s.Length));
        s.CopyTo(_bytes.AsSpan(_length));
        _length += s.Length;
    }

    public void Append(string ascii)
    {
        foreach (char c in ascii) Append((byte)c);
    }

    /// <summary>
    /// Views the current array, so a later append that resizes leaves an earlier span on the old
    /// one.
    /// </summary>
    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, _length);
}

using System.Buffers.Binary;

namespace Kelvane.Engine.Assets;

/// <summary>
/// Checks that PNG or JPEG bytes are whole before the decoder sees them: every chunk or segment lies inside the
/// bytes, a PNG ends with its end chunk after image data, a JPEG's scans are followed by markers up to its end
/// marker. The decoder reads past the end of truncated files as endless zeros and would never stop on them;
/// on whole files it always meets a marker or the end. The check reads each byte at most once.
/// </summary>
internal static class ImageStructure
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The image's size, or the reason it cannot be decoded safely.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        if (data.StartsWith(PngSignature)) return TryReadPng(data, out width, out height, out error);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) return TryReadJpeg(data, out width, out height, out error);
        error = "not a PNG or JPEG image";
        return false;
    }

    private static bool TryReadPng(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        var position = PngSignature.Length;
        var chunks = 0;
        var sawData = false;
        while (true)
        {
            if (data.Length - position < 12) return Fail("the PNG is truncated", out error);
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            var type = data.Slice(position + 4, 4);
            if (length > (uint)(data.Length - position - 12)) return Fail("the PNG is truncated", out error);
            var body = data.Slice(position + 8, (int)length);
            if (chunks++ == 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return Fail("the PNG does not start with its header", out error);
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return sawData ? Ok(out error) : Fail("the PNG holds no image data", out error);
            }
            position += 12 + (int)length;
        }
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        var position = 2;
        var sawFrame = false;
        var sawScan = false;
        while (true)
        {
            if (position >= data.Length || data[position] != 0xFF) return Fail("the JPEG is truncated or damaged", out error);
            while (position < data.Length && data[position] == 0xFF) position++;
            if (position >= data.Length) return Fail("the JPEG is truncated", out error);
            var marker = data[position++];
            switch (marker)
            {
                case 0xD9:
                    return sawScan ? Ok(out error) : Fail("the JPEG holds no image data", out error);
                case 0xD8 or 0x00:
                    return Fail("the JPEG is damaged", out error);
                case 0x01 or (>= 0xD0 and <= 0xD7):
                    continue;
            }
            if (data.Length - position < 2) return Fail("the JPEG is truncated", out error);
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[position..]);
            if (length < 2 || length > data.Length - position) return Fail("the JPEG is truncated", out error);
            var segment = data.Slice(position + 2, length - 2);
            position += length;
            if (IsFrame(marker))
            {
                if (segment.Length < 5) return Fail("the JPEG frame header is damaged", out error);
                height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                sawFrame = true;
            }
            else if (marker == 0xDA)
            {
                if (!sawFrame) return Fail("the JPEG has image data before its frame header", out error);
                sawScan = true;
                position = NextMarkerAfterScan(data, position);
                if (position < 0) return Fail("the JPEG is truncated", out error);
            }
        }
    }

    /// <summary>Where the marker after a scan's coded data starts (restart markers belong to the scan), or -1.</summary>
    private static int NextMarkerAfterScan(ReadOnlySpan<byte> data, int position)
    {
        for (var i = position; i + 1 < data.Length; i++)
        {
            if (data[i] != 0xFF) continue;
            var next = data[i + 1];
            if (next == 0x00 || next == 0xFF || next is >= 0xD0 and <= 0xD7) continue;
            return i;
        }
        return -1;
    }

    /// <summary>Start-of-frame markers: every SOFn but DHT (C4), JPG (C8) and DAC (CC).</summary>
    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static bool Ok(out string error)
    {
        error = "";
        return true;
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}

using System.Text;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Assets;

/// <summary>A file's bytes and their UTF-8 text (a byte order mark is not part of the text).</summary>
[LuaBound]
public class TextAsset : EngineObject
{
    private byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        _bytes = bytes;
    }

    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text))
    {
        _text = text;
    }

    /// <summary>The stored bytes, without copying; empty once the asset was destroyed.</summary>
    public ReadOnlyMemory<byte> Data => _bytes;

    /// <summary>A copy of the stored bytes.</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    public string Text => _text ??= DecodeUtf8(_bytes);

    /// <summary>The length of the stored bytes.</summary>
    public int Length => _bytes.Length;

    protected override void OnGone()
    {
        _bytes = [];
        _text = "";
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}

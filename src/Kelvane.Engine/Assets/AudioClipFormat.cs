namespace Kelvane.Engine.Assets;

/// <summary>What the encoded bytes of a clip are.</summary>
public enum AudioClipFormat
{
    /// <summary>Made in code; there are no encoded bytes.</summary>
    Pcm,
    Wav,
    Ogg,
}

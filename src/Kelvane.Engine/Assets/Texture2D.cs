using Kelvane.Engine.Objects;
using StbImageSharp;
using StbImageWriteSharp;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Assets;

/// <summary>
/// An image decoded on the CPU into RGBA32 pixels. The renderer uploads it to the GPU lazily, once a window
/// exists: it keeps its upload in <see cref="GpuHandle"/> and re-uploads when <see cref="Version"/> moved past
/// <see cref="GpuVersion"/>. A handle that is <see cref="IDisposable"/> is disposed when the texture is destroyed.
/// Pixel arrays passed to and from <see cref="GetPixels32"/> and friends start at the bottom-left pixel, row by
/// row upwards; <see cref="RawPixelData"/> is stored top row first, as images and GPUs expect.
/// </summary>
[LuaBound]
public sealed class Texture2D : EngineObject
{
    /// <summary>Images larger than this on either side are refused rather than exhausting memory.</summary>
    public const int MaxSize = 16384;

    /// <summary>The most pixels a decoded image may have (256 MB of RGBA), so no image costs unbounded work.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false,
        bool linear = false)
        : this(width, height, format, mipChain, linear, tracked: true)
    {
    }

    private Texture2D(int width, int height, TextureFormat format, bool mipChain, bool linear, bool tracked)
        : base("")
    {
        RequireSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        Linear = linear;
        _pixels = new byte[width * height * 4];
        if (tracked) LiveAssets.TrackOnThisThread(this);
    }

    private Texture2D(string name, int width, int height, byte[] pixels, bool readable)
        : base(name)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        IsReadable = readable;
        LiveAssets.TrackOnThisThread(this);
    }

    /// <summary>
    /// A texture that lives and dies with its owner inside the engine (a font's glyph atlas, the white pixel):
    /// <see cref="LiveAssets"/> neither counts nor unloads it.
    /// </summary>
    internal static Texture2D Owned(int width, int height) =>
        new(width, height, TextureFormat.RGBA32, mipChain: false, linear: false, tracked: false);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; } = TextureFormat.RGBA32;

    public bool MipChain { get; }

    public bool Linear { get; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>False after loading with "non-readable" or <see cref="Apply"/> with makeNoLongerReadable.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Counts changes of the pixels (<see cref="Apply"/>, <see cref="LoadImage"/>).</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The renderer's upload of this texture; null until it uploads.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>The <see cref="Version"/> the renderer uploaded last.</summary>
    public int GpuVersion { get; set; }

    /// <summary>RGBA32 pixels, top row first; the renderer's upload source.</summary>
    public ReadOnlySpan<byte> RawPixelData => _pixels;

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG. Returns false and leaves the texture as it was when
    /// the bytes are not a readable image.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (!TryDecodePixels(data, out var width, out var height, out var pixels, out _)) return false;
        Width = width;
        Height = height;
        _pixels = pixels;
        IsReadable = !markNonReadable;
        Version++;
        return true;
    }

    /// <summary>Decodes PNG or JPEG bytes; logs an error naming <paramref name="name"/> and returns null on failure.</summary>
    public static Texture2D? FromImage(byte[] data, string name, bool readable = true)
    {
        try
        {
            return Decode(data, name, name, readable);
        }
        catch (AssetFormatException ex)
        {
            AssetLog.Error($"[Texture2D] {ex.Message}");
            return null;
        }
    }

    /// <exception cref="AssetFormatException">The bytes are not a PNG or JPEG image of a supported size.</exception>
    public static Texture2D Decode(byte[] data, string name, string file, bool readable = true) =>
        FromDecoded(DecodePixels(data, file), name, readable);

    /// <summary>Decodes image bytes into pixels; safe on any thread, unlike making the texture.</summary>
    /// <exception cref="AssetFormatException">The bytes are not a PNG or JPEG image of a supported size.</exception>
    internal static DecodedImage DecodePixels(byte[] data, string file)
    {
        if (!TryDecodePixels(data, out var width, out var height, out var pixels, out var error))
            throw new AssetFormatException(file, "", error);
        return new DecodedImage(width, height, pixels);
    }

    /// <summary>The texture of pixels <see cref="DecodePixels"/> gave, made on the engine's thread.</summary>
    internal static Texture2D FromDecoded(DecodedImage image, string name, bool readable = true) =>
        new(name, image.Width, image.Height, image.Pixels, readable);

    public Color32 GetPixel32(int x, int y)
    {
        RequireReadable();
        var i = PixelOffset(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public void SetPixel(int x, int y, Color color)
    {
        RequireReadable();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        WritePixel(PixelOffset(x, y), color.ToColor32());
    }

    public Color32[] GetPixels32()
    {
        RequireReadable();
        var result = new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var i = PixelOffset(x, y);
            result[y * Width + x] = new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        }
        return result;
    }

    public Color[] GetPixels() => Array.ConvertAll(GetPixels32(), c => c.ToColor());

    /// <summary>Sets every pixel; call <see cref="Apply"/> to have the renderer upload them.</summary>
    public void SetPixels32(Color32[] colors)
    {
        RequireReadable();
        RequireCount(colors.Length);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            WritePixel(PixelOffset(x, y), colors[y * Width + x]);
    }

    public void SetPixels(Color[] colors) => SetPixels32(Array.ConvertAll(colors, c => c.ToColor32()));

    /// <summary>Marks the pixels changed so the renderer uploads them again before the next draw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        Version++;
        if (makeNoLongerReadable) IsReadable = false;
    }

    /// <summary>Encodes the pixels as a PNG file.</summary>
    public byte[] EncodeToPNG()
    {
        RequireReadable();
        using var output = new MemoryStream();
        new ImageWriter().WritePng(_pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    protected override void OnGone()
    {
        _pixels = [];
        if (GpuHandle is IDisposable disposable) disposable.Dispose();
        GpuHandle = null;
    }

    /// <summary>
    /// Decodes untrusted bytes without hanging: only whole files (<see cref="ImageStructure"/>) of a size within
    /// bounds reach the decoder, so a truncated or damaged image fails at once and no image costs more than
    /// <see cref="MaxPixels"/> pixels of work.
    /// </summary>
    private static bool TryDecodePixels(byte[] data, out int width, out int height, out byte[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        if (data is null || data.Length == 0)
        {
            error = "the image is empty";
            return false;
        }
        if (!ImageStructure.TryRead(data, out var declaredWidth, out var declaredHeight, out error)) return false;
        if (declaredWidth <= 0 || declaredHeight <= 0 || declaredWidth > MaxSize || declaredHeight > MaxSize ||
            (long)declaredWidth * declaredHeight > MaxPixels)
        {
            error = $"image size {declaredWidth}x{declaredHeight} is outside 1 to {MaxSize} a side, {MaxPixels} pixels in all";
            return false;
        }
        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            pixels = image.Data;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = $"the image does not decode: {ex.Message}";
            return false;
        }
    }

    private int PixelOffset(int x, int y) => ((Height - 1 - y) * Width + x) * 4;

    private void WritePixel(int offset, Color32 color)
    {
        _pixels[offset] = color.R;
        _pixels[offset + 1] = color.G;
        _pixels[offset + 2] = color.B;
        _pixels[offset + 3] = color.A;
    }

    private void RequireReadable()
    {
        if (!IsReadable) throw new InvalidOperationException($"Texture '{Name}' is not readable.");
    }

    private void RequireCount(int count)
    {
        if (count != Width * Height)
            throw new ArgumentException($"expected {Width * Height} colours for {Width}x{Height}, got {count}");
    }

    private static void RequireSize(int width, int height)
    {
        if (width is <= 0 or > MaxSize || height is <= 0 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1 to {MaxSize}");
    }
}

using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// A TrueType / OpenType font (one face of a ".ttc" collection) with glyph atlases per pixel size, filled on
/// demand. <see cref="Default"/> is the app's shipped font ("Fonts/default.ttf" or ".ttc" beside the program) or,
/// without one, the system font fontconfig picks for Chinese text. Each engine has its own default font object (its
/// atlases are that engine's textures); the file is found and read once for the process.
/// </summary>
[LuaBound]
public sealed class Font : EngineObject
{
    public const string ShippedFontFolder = "Fonts";

    /// <summary>The file name scripts ask for as the engine's built-in font; <see cref="Default"/> answers it.</summary>
    public const string BuiltinFontName = "Arial.ttf";

    private static readonly Lazy<string?> s_defaultPath = new(static () => ShippedFont() ?? FontLocator.Find());

    /// <summary>The default font file's bytes, null when there is none or it cannot be read (then read again, logged).</summary>
    private static readonly Lazy<byte[]?> s_defaultBytes = new(static () => ReadOrNull(s_defaultPath.Value));

    /// <summary>The default face opened on the worker for the next engine's default font to take; others open their own.</summary>
    private static FontFace? s_faceAhead;

    private readonly FontFace _face;
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];

    private Font(string name, FontFace face) : base(name)
    {
        _face = face;
        LiveAssets.TrackOnThisThread(this);
    }

    /// <summary>
    /// The current engine's default font: the shipped font, else fontconfig's choice for Chinese; null (logged once
    /// per engine) when neither exists or no engine is current.
    /// </summary>
    public static Font? Default => GameEngine.CurrentOrNull is { } engine ? DefaultOf(engine) : null;

    /// <summary>The default font of <paramref name="engine"/>, loaded on first use and kept for the engine's life.</summary>
    [LuaHidden]
    public static Font? DefaultOf(GameEngine engine)
    {
        var slot = engine.Services.Get(static _ => new DefaultFont());
        lock (slot)
        {
            if (slot.Searched) return IsAlive(slot.Font) ? slot.Font : null;
            slot.Searched = true;
            using (engine.Enter())
            {
                slot.Font = s_defaultPath.Value is not { } path ? null
                    : Interlocked.Exchange(ref s_faceAhead, null) is { } ahead ? new Font(Path.GetFileNameWithoutExtension(path), ahead)
                    : s_defaultBytes.Value is { } bytes ? FromBytes(bytes, Path.GetFileNameWithoutExtension(path))
                    : FromFile(path);
                // The engine's texts fall back to it at any time: unloading unused assets never takes it.
                if (slot.Font is not null) engine.LiveAssets.Forget(slot.Font);
                else engine.Log.Error("No font was found (none shipped in 'Fonts', none from fontconfig); texts draw nothing.");
            }
            return slot.Font;
        }
    }

    /// <summary>
    /// Looks for the default font's file, reads it and opens its face on a worker thread, so the first text laid out
    /// does not wait for the search (a run of fontconfig's fc-match), the read and the copy of the font into the
    /// rasteriser. The program calls it as it starts.
    /// </summary>
    [LuaHidden]
    public static void FindDefaultInBackground() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        if (s_defaultBytes.Value is not { } bytes || FontFace.Open(bytes, 0) is not { } face) return;
        if (Interlocked.CompareExchange(ref s_faceAhead, face, null) is not null) face.Dispose();
    });

    /// <summary>The engine's built-in font by its file name (<see cref="BuiltinFontName"/>), or null for other names.</summary>
    public static Font? GetBuiltinFont(string fileName) =>
        string.Equals(fileName, BuiltinFontName, StringComparison.OrdinalIgnoreCase) ? Default : null;

    /// <summary>Reads a font file; null (logged) when it cannot be read or is not a font.</summary>
    public static Font? FromFile(string path, int faceIndex = 0)
    {
        try
        {
            return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), faceIndex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameEngine.CurrentOrNull?.Log.Error($"Font '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>A font from the bytes of a ".ttf", ".otf" or ".ttc" file; null (logged) when they hold no such face.</summary>
    public static Font? FromBytes(byte[] data, string name, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        var face = FontFace.Open(data, faceIndex);
        if (face is not null) return new Font(name, face);
        GameEngine.CurrentOrNull?.Log.Error($"Font '{name}' has no face {faceIndex}; it is not a TrueType or OpenType font.");
        return null;
    }

    public bool HasCharacter(int codePoint) => _face.HasGlyph(codePoint);

    /// <summary>Held while a text lays out and fills atlases: a font made outside an engine may be shared.</summary>
    internal Lock Gate { get; } = new();

    internal GlyphAtlas AtlasFor(int pixelSize)
    {
        if (!_atlases.TryGetValue(pixelSize, out var atlas)) _atlases[pixelSize] = atlas = new GlyphAtlas(_face, pixelSize, Name);
        return atlas;
    }

    protected override void OnGone()
    {
        foreach (var atlas in _atlases.Values) SceneObject.DestroyImmediate(atlas.Texture);
        _atlases.Clear();
        _face.Dispose();
    }

    private static byte[]? ReadOrNull(string? path)
    {
        if (path is null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? ShippedFont()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, ShippedFontFolder);
        foreach (var name in (string[])["default.ttf", "default.otf", "default.ttc"])
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private sealed class DefaultFont
    {
        public bool Searched;
        public Font? Font;
    }
}

using Kelvane.Engine;

namespace Kelvane.Content;

/// <summary>
/// Where content files are created: downloads, unpacked entries and installed lists all open their files here, so
/// that a test can stand in a disk that fills up. Kept per engine, like the web transport.
/// </summary>
public class ContentDisk
{
    /// <summary>The real file system.</summary>
    public static ContentDisk Standard { get; } = new();

    /// <summary>The disk of <paramref name="engine"/>: the real one unless a test set another.</summary>
    public static ContentDisk For(GameEngine? engine) =>
        engine?.Services.Find<ContentDisk>() ?? Standard;

    public static void Use(GameEngine engine, ContentDisk disk) => engine.Services.Set(disk);

    /// <summary>Creates (or replaces) a file for writing; its folder must exist.</summary>
    public virtual Stream Create(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);

    /// <summary>Writes a whole file.</summary>
    public void WriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = Create(path);
        file.Write(bytes);
    }
}

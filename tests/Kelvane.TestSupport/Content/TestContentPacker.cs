using System.Numerics;
using System.Text;
using Kelvane.Engine;
using Kelvane.Engine.Assets;

namespace Kelvane.TestSupport.Content;

/// <summary>
/// Builds packed archives for tests from in-memory descriptions, through the same writer the content builder uses:
/// <code>
/// var bytes = new TestContentPacker()
///     .Text("Main.lua.bytes", "print(1)")
///     .Template("Launch", """{"name": "Launch"}""")
///     .Image("ui.png", 32, 32).Sprite("btn", "ui.png", new Rect(0, 0, 16, 16))
///     .Build();
/// </code>
/// </summary>
public sealed class TestContentPacker
{
    private readonly PackedArchiveWriter _writer = new();

    public PackedArchiveWriter Writer => _writer;

    public TestContentPacker Text(string name, string text, string? file = null) =>
        Asset(name, AssetKind.Text, file ?? name, Encoding.UTF8.GetBytes(text));

    public TestContentPacker Data(string name, string json, string? file = null) =>
        Asset(name, AssetKind.Data, file ?? name + ".json", Encoding.UTF8.GetBytes(json));

    public TestContentPacker Template(string name, string json, string? file = null) =>
        Asset(name, AssetKind.Template, file ?? name + ".template.json", Encoding.UTF8.GetBytes(json));

    public TestContentPacker Scene(string name, string json, string? file = null) =>
        Asset(name, AssetKind.Scene, file ?? name + ".scene.json", Encoding.UTF8.GetBytes(json));

    /// <summary>A texture asset of one colour (white when none is given).</summary>
    public TestContentPacker Texture(string name, int width, int height, Color32? fill = null, string? file = null) =>
        Asset(name, AssetKind.Texture, file ?? name + ".png", TestImages.Png(width, height, fill ?? new Color32(255, 255, 255)));

    /// <summary>An image file that sprites can be cut from; not an asset by itself.</summary>
    public TestContentPacker Image(string file, int width, int height, Color32? fill = null)
    {
        _writer.AddFile(file, TestImages.Png(width, height, fill ?? new Color32(255, 255, 255)));
        return this;
    }

    public TestContentPacker Sprite(string name, string imageFile, Rect? rect = null, Vector2? pivot = null,
        float pixelsPerUnit = 100f)
    {
        _writer.AddSprite(name, imageFile, rect, pivot, pixelsPerUnit);
        return this;
    }

    public TestContentPacker Audio(string name, byte[] encoded, string? file = null) =>
        Asset(name, AssetKind.Audio, file ?? name + ".wav", encoded);

    /// <summary>The "AssetBundleManifest" asset: archive file name -> all its dependencies, in order.</summary>
    public TestContentPacker Manifest(params (string Archive, string[] Dependencies)[] archives)
    {
        _writer.AddManifest(archives.Select(a =>
            new KeyValuePair<string, IReadOnlyList<string>>(a.Archive, a.Dependencies)));
        return this;
    }

    public TestContentPacker Asset(string name, AssetKind kind, string file, byte[] content)
    {
        _writer.AddAsset(name, kind, file, content);
        return this;
    }

    public byte[] Build() => _writer.ToArray();

    /// <summary>Writes the archive under <paramref name="directory"/> and returns its full path.</summary>
    public string Save(string directory, string relativePath)
    {
        var path = Path.Combine(directory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _writer.Save(path);
        return path;
    }
}

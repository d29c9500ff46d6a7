using System.Text;
using System.Text.Json;
using Kelvane.ContentBuilder.Levels;
using Kelvane.ContentBuilder.Art;
using Kelvane.ContentBuilder.Packing;
using Kelvane.ContentBuilder.Sound;
using Kelvane.Engine;
using Kelvane.Engine.Assets;

namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Turns source files into shipped files: art recipes (".atlas.json") into a PNG atlas with its ".xml" sheet,
/// sound recipes (".sound.json") into WAV, templates, scenes and data checked by the engine's readers, other JSON
/// checked for syntax, everything else as it is. Drawn and synthesized results come from the build cache when
/// their recipe did not change.
/// </summary>
public sealed class SourceConverter(BuildCache cache, BuildProgress progress, GoalCatalogue? goals = null)
{
    public const string AtlasSuffix = ".atlas.json";
    public const string SoundSuffix = ".sound.json";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The shipped files for one source file, keyed by their path (same folder as the source).</summary>
    public IEnumerable<(string Path, byte[] Bytes)> Convert(string displayPath, string relative, byte[] bytes)
    {
        var folder = relative.Contains('/') ? relative[..(relative.LastIndexOf('/') + 1)] : "";
        var name = relative[folder.Length..];
        if (name.EndsWith(AtlasSuffix, StringComparison.OrdinalIgnoreCase))
        {
            var stem = name[..^AtlasSuffix.Length];
            var (png, xml) = Atlas(displayPath, stem + ".png", bytes);
            return [(folder + stem + ".png", png), (folder + stem + ".xml", xml)];
        }
        if (name.EndsWith(SoundSuffix, StringComparison.OrdinalIgnoreCase))
        {
            return [(folder + name[..^SoundSuffix.Length] + ".wav", Sound(displayPath, bytes))];
        }
        if (LevelSource.NumberOf(name) is { } level)
        {
            return [(folder + name[..^LevelSource.Suffix.Length] + ".data.json", Level(displayPath, level, bytes, goals ?? GoalCatalogue.Empty))];
        }
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) CheckJson(displayPath, name, bytes);
        return [(relative, bytes)];
    }

    /// <summary>
    /// The archive items for one source file inside an archive folder. An art recipe gives its image as a texture,
    /// its sheet as a text asset and every sprite of the sheet as a sprite asset cut from the image.
    /// </summary>
    public IEnumerable<ArchiveItem> ConvertToItems(string displayPath, string relative, byte[] bytes)
    {
        var outputs = Convert(displayPath, relative, bytes).ToList();
        if (!relative.EndsWith(AtlasSuffix, StringComparison.OrdinalIgnoreCase)) return outputs.Select(o => ItemFor(displayPath, o.Path, o.Bytes));

        var (pngPath, png) = outputs[0];
        var (xmlPath, xml) = outputs[1];
        var (height, placements) = TextureAtlasReader.Read(xml);
        // Sheet rectangles count from the image's top; sprite rectangles from its bottom.
        var sprites = placements.Select(p => new ArchiveItem(
            new ArchiveAssetEntry(p.Name, AssetKind.Sprite, pngPath) { SpriteRect = new Rect(p.X, height - p.Y - p.Height, p.Width, p.Height) }, png));
        return [ItemFor(displayPath, pngPath, png), ItemFor(displayPath, xmlPath, xml), .. sprites];
    }

    private static ArchiveItem ItemFor(string displayPath, string path, byte[] bytes)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        if (!ResourceFileKinds.TryClassify(file, out var name, out var kind))
            throw new ContentBuildException(displayPath, "this kind of file cannot go into an archive; use .template.json, .scene.json, "
                + ".data.json, .atlas.json, .sound.json, .png, .jpg, .wav, .ogg, .txt, .bytes, .xml or .json");
        // Text assets keep their whole file name, as scripts ask for "Main.lua.bytes" or "strings.txt".
        return new ArchiveItem(new ArchiveAssetEntry(kind == AssetKind.Text ? file : name, kind, path), bytes);
    }

    private (byte[] Png, byte[] Xml) Atlas(string displayPath, string imageName, byte[] recipe)
    {
        var parts = cache.GetOrAdd(BuildCache.Key("atlas", imageName, recipe), () =>
        {
            progress.Detail("drawing " + displayPath);
            try
            {
                var (png, xml) = AtlasRenderer.Render(AtlasRecipeReader.Read(recipe), imageName);
                return [png, xml];
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new ContentBuildException(displayPath, e.Message, e);
            }
        });
        return (parts[0], parts[1]);
    }

    private byte[] Sound(string displayPath, byte[] recipe) =>
        cache.GetOrAdd(BuildCache.Key("sound", recipe), () =>
        {
            progress.Detail("synthesizing " + displayPath);
            try
            {
                var sound = SoundRecipeReader.Read(recipe);
                return WavEncoder.Encode(Synthesizer.Render(sound), sound.SampleRate);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new ContentBuildException(displayPath, e.Message, e);
            }
        });

    private static byte[] Level(string displayPath, int number, byte[] source, GoalCatalogue goals)
    {
        try
        {
            return LevelSource.ToJson(Encoding.UTF8.GetString(source), number, goals);
        }
        catch (FormatException e)
        {
            throw new ContentBuildException(displayPath, e.Message, e);
        }
    }

    // Templates, scenes and data assets are checked by the engine's own readers, so what builds also loads.
    private static void CheckJson(string displayPath, string name, byte[] bytes)
    {
        try
        {
            if (name.EndsWith(".template.json", StringComparison.OrdinalIgnoreCase)) TemplateAsset.Parse(name, bytes, displayPath);
            else if (name.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase)) SceneAsset.Parse(name, bytes, displayPath);
            else if (name.EndsWith(".data.json", StringComparison.OrdinalIgnoreCase)) DataAsset.Parse(name, bytes, displayPath);
            else
            {
                using var _ = JsonDocument.Parse(bytes, JsonOptions);
            }
        }
        catch (AssetFormatException e)
        {
            throw new ContentBuildException(displayPath, e.Field.Length == 0 ? e.Reason : e.Field + ": " + e.Reason, e);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(displayPath, "not valid JSON: " + e.Message, e);
        }
    }
}

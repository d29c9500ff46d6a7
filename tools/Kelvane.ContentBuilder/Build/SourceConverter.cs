using System.Text.Json;
using Kelvane.ContentBuilder.Art;
using Kelvane.ContentBuilder.Packing;
using Kelvane.ContentBuilder.Sound;

namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Turns source files into shipped files: art recipes (".atlas.json") into a PNG atlas with its ".xml" sheet,
/// sound recipes (".sound.json") into WAV, JSON checked for syntax, everything else as it is. Drawn and
/// synthesized results come from the build cache when their recipe did not change.
/// </summary>
public sealed class SourceConverter(BuildCache cache, BuildProgress progress)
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
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) CheckJson(displayPath, bytes);
        return [(relative, bytes)];
    }

    /// <summary>The archive assets for one source file inside an archive folder.</summary>
    public IEnumerable<ArchiveAsset> ConvertToAssets(string displayPath, string relative, byte[] bytes)
    {
        foreach (var (path, output) in Convert(displayPath, relative, bytes))
        {
            var file = path[(path.LastIndexOf('/') + 1)..];
            yield return AssetFor(displayPath, path, file, output);
        }
    }

    private static ArchiveAsset AssetFor(string displayPath, string path, string file, byte[] bytes)
    {
        (string Suffix, string Type)[] typed =
        [
            (".template.json", AssetTypes.Template), (".scene.json", AssetTypes.Scene), (".data.json", AssetTypes.Data),
            (".png", AssetTypes.Texture), (".jpg", AssetTypes.Texture), (".wav", AssetTypes.AudioClip), (".ogg", AssetTypes.AudioClip),
        ];
        foreach (var (suffix, type) in typed)
        {
            if (file.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return new ArchiveAsset(file[..^suffix.Length], type, path, bytes);
        }
        string[] texts = [".txt", ".bytes", ".xml", ".json", ".csv"];
        if (texts.Any(t => file.EndsWith(t, StringComparison.OrdinalIgnoreCase))) return new ArchiveAsset(file, AssetTypes.Text, path, bytes);
        throw new ContentBuildException(displayPath, "this kind of file cannot go into an archive; use .template.json, .scene.json, "
            + ".data.json, .atlas.json, .sound.json, .png, .jpg, .wav, .ogg, .txt, .bytes, .xml, .json or .csv");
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

    private static void CheckJson(string displayPath, byte[] bytes)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(displayPath, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }
}

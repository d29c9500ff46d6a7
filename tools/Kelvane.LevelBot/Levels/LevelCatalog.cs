using System.Globalization;
using System.IO.Compression;
using System.Text.RegularExpressions;
using HoneyDrops.Scripts.Level;
using Kelvane.ContentBuilder.Levels;

namespace Kelvane.LevelBot.Levels;

/// <summary>
/// Finds the levels to play. The shipped levels come from a content source folder (its
/// "mainapp/archives/mainapp_honey_level_N/" folders, each with "Level_N.level.txt" converted as the content
/// builder does, or "Level_N.data.json"), a content builder output (the level archives inside
/// "install/mainapp.zip"), or a folder holding "mainapp/mainapp_honey_level_N.abpack"; single level files are
/// JSON documents in the level archive's format or level sources.
/// </summary>
internal static partial class LevelCatalog
{
    /// <summary>The shipped levels under <paramref name="folder"/>, ordered by number.</summary>
    /// <exception cref="LevelSourceException">The folder holds no levels in any of the known layouts.</exception>
    public static List<BotLevel> FromContent(string folder)
    {
        if (!Directory.Exists(folder)) throw new LevelSourceException($"{folder}: folder not found");
        var sources = Path.Combine(folder, "mainapp", "archives");
        if (Directory.Exists(sources)) return FromSources(sources, Goals(folder));
        foreach (var zip in new[] { Path.Combine(folder, "install", "mainapp.zip"), Path.Combine(folder, "mainapp.zip") })
            if (File.Exists(zip)) return FromInstallZip(zip);
        var archives = Path.Combine(folder, "mainapp");
        if (Directory.Exists(archives) && Directory.EnumerateFiles(archives, "mainapp_honey_level_*.abpack").Any()) return FromArchives(archives);
        throw new LevelSourceException($"{folder}: no levels found (looked for mainapp/archives/ sources, install/mainapp.zip, mainapp.zip and mainapp/*.abpack)");
    }

    /// <summary>A level file, or every ".json" file of a folder (in name order).</summary>
    /// <exception cref="LevelSourceException">The path does not exist or the folder holds no JSON file.</exception>
    public static List<BotLevel> FromPath(string path)
    {
        if (File.Exists(path)) return [FromFile(path, 1)];
        if (!Directory.Exists(path)) throw new LevelSourceException($"{path}: no such file or folder");
        var files = Directory.GetFiles(path).Where(IsLevelFile).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new LevelSourceException($"{path}: the folder holds no .json or {LevelSource.Suffix} level file");
        return [.. files.Select((file, i) => FromFile(file, i + 1))];
    }

    /// <summary>
    /// The content source folder of the repository the bot runs in: "content" in the current folder or above it,
    /// else above the bot's own folder; null when there is none.
    /// </summary>
    public static string? FindDefaultContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var content = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(content, "mainapp", "archives"))) return content;
            }
        return null;
    }

    private static bool IsLevelFile(string path) =>
        path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || path.EndsWith(LevelSource.Suffix, StringComparison.OrdinalIgnoreCase);

    private static BotLevel FromFile(string file, int fallbackNumber)
    {
        var name = Path.GetFileName(file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return BotLevel.Refused(name, fallbackNumber, $"{name}: cannot be read: {error.Message}");
        }
        var number = NumberIn(name) ?? fallbackNumber;
        if (!name.EndsWith(LevelSource.Suffix, StringComparison.OrdinalIgnoreCase)) return LevelArchive.FromJson(name, bytes, number);
        var content = FindDefaultContent();
        return LevelArchive.FromSource(name, bytes, number, content is null ? GoalCatalogue.Empty : Goals(content));
    }

    private static List<BotLevel> FromSources(string archives, GoalCatalogue goals)
    {
        var levels = new List<BotLevel>();
        foreach (var folder in Directory.GetDirectories(archives, "mainapp_honey_level_*"))
        {
            if (NumberIn(Path.GetFileName(folder)) is not { } number) continue;
            var name = "Level " + number;
            var source = Path.Combine(folder, ScriptableLevelManager.AssetName(number) + LevelSource.Suffix);
            var json = Path.Combine(folder, ScriptableLevelManager.AssetName(number) + ".data.json");
            if (File.Exists(source)) levels.Add(LevelArchive.FromSource(name, File.ReadAllBytes(source), number, goals));
            else if (File.Exists(json)) levels.Add(LevelArchive.FromJson(name, File.ReadAllBytes(json), number) with { Number = number });
            else levels.Add(BotLevel.Refused(name, number, $"{Path.GetFileName(folder)} holds neither {Path.GetFileName(source)} nor {Path.GetFileName(json)}"));
        }
        return [.. levels.OrderBy(l => l.Number)];
    }

    /// <summary>The home app's goal catalogue in a content source folder; none when the folder has no readable one.</summary>
    private static GoalCatalogue Goals(string contentFolder)
    {
        var path = Path.Combine(contentFolder, "mainapp", GoalCatalogue.SourcePath);
        if (!File.Exists(path)) return GoalCatalogue.Empty;
        try
        {
            return GoalCatalogue.Read(File.ReadAllBytes(path));
        }
        catch (FormatException)
        {
            return GoalCatalogue.Empty;
        }
    }

    private static List<BotLevel> FromInstallZip(string zip)
    {
        using var archive = ZipFile.OpenRead(zip);
        var levels = new List<BotLevel>();
        foreach (var entry in archive.Entries)
        {
            if (!entry.FullName.StartsWith("mainapp/", StringComparison.Ordinal) || LevelArchiveNumber(entry.Name) is not { } number) continue;
            using var stream = entry.Open();
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            levels.Add(new BotLevel("Level " + number, number, bytes.ToArray(), null));
        }
        return [.. levels.OrderBy(l => l.Number)];
    }

    private static List<BotLevel> FromArchives(string folder) =>
    [
        .. Directory.GetFiles(folder, "mainapp_honey_level_*.abpack")
            .Select(f => (File: f, Number: LevelArchiveNumber(Path.GetFileName(f))))
            .Where(f => f.Number is not null)
            .Select(f => new BotLevel("Level " + f.Number, f.Number!.Value, File.ReadAllBytes(f.File), null))
            .OrderBy(l => l.Number),
    ];

    private static int? LevelArchiveNumber(string fileName) =>
        ArchiveName().Match(fileName) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    /// <summary>The N of "Level_N" or "mainapp_honey_level_N" in a name.</summary>
    private static int? NumberIn(string name) =>
        NumberedName().Match(name) is { Success: true } m && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    [GeneratedRegex(@"^mainapp_honey_level_(\d{1,6})\.abpack$")]
    private static partial Regex ArchiveName();

    [GeneratedRegex(@"(?:^|_)[Ll]evel_(\d{1,6})(?:\D|$)")]
    private static partial Regex NumberedName();
}

/// <summary>A level source that cannot be read at all (a missing folder, no levels in it).</summary>
internal sealed class LevelSourceException(string message) : Exception(message);

/*
 * Runs the level files under content/mainapp/archives through the same steps as the game: read or
 * convert to JSON, store as an archive, open by number and wait for the pre-play menu.
 * ShippedFiles finds the files and Read turns either of the two file forms into a level number and
 * JSON text. RepositoryRoot anchors the paths, so the tests need to run from a folder somewhere
 * below the solution file.
 */
using System.Text;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.ContentBuilder.Levels;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Level;

/// <summary>
/// The levels in content/ (sources converted as the content builder converts them) load through the game's
/// archive loader and build playable boards.
/// </summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Read on first use and then kept, so the goal catalogue is parsed once however many level
    /// sources are converted.
    /// </summary>
    private static readonly Lazy<GoalCatalogue> Catalogue = new(() =>
        GoalCatalogue.Read(File.ReadAllBytes(Path.Combine(RepositoryRoot(), "content", "mainapp", GoalCatalogue.SourcePath))));

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Paths are stored relative to the repository root, and Read joins them to it again.
        foreach (var file in ShippedFiles()) data.Add(Path.GetRelativePath(RepositoryRoot(), file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_level_builds_every_board_without_errors(string file)
    {
        using var world = new Match3World();
        var (number, json) = Read(file);
        var level = LevelJson.Read(json, file);
        Assert.Equal(number, level.levelNum);
        // The level number appears in the archive folder's name as well as in the file, and the
        // two have to agree.
        Assert.StartsWith("mainapp_honey_level_" + number, Path.GetFileName(Path.GetDirectoryName(file)), StringComparison.Ordinal);

        // The archive and the OpenLevel preference must be in place before the state changes to
        // PrepareGame, because that change starts the loading that uses them.
        world.SaveLevelArchive(number, json);
        world.Test.Engine.Preferences.SetInt("OpenLevel", number);
        world.Manager.gameStatus = GameState.PrepareGame;

        Assert.True(world.Test.RunUntil(() => world.Shell.Calls.Contains("open PrePlay"), 5));
        Assert.Equal(level.fields.Count, world.Manager.fieldBoards.Count);
        Assert.NotNull(world.Manager.levelData!.targetObject);
        Assert.Equal(level.target!.name, world.Manager.levelData.target!.name);
        Assert.Empty(world.Errors);
        // Messages from CakeSquareManager are looked for in the full log, since they need not be
        // among the world's errors.
        Assert.DoesNotContain(world.Test.Logs.Entries, e => e.Text.StartsWith("CakeSquareManager>>", StringComparison.Ordinal));
    }

    [Fact]
    public void The_home_app_ships_at_least_thirty_levels_numbered_from_one_without_gaps()
    {
        var numbers = ShippedFiles().Select(f => Read(f).Number).Order().ToList();
        Assert.True(numbers.Count >= 30, $"{numbers.Count} levels");
        // Comparing with 1 to n catches gaps and duplicates alike: 1, 2, 2 would be compared with
        // 1, 2, 3 and fail.
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
    }

    /// <summary>
    /// Ordinal order puts Level_10 before Level_2, so callers that need numeric order must sort by
    /// number themselves.
    /// </summary>
    internal static IEnumerable<string> ShippedFiles() =>
        Directory.GetFiles(Path.Combine(RepositoryRoot(), "content", "mainapp", "archives"), "Level_*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(LevelSource.Suffix, StringComparison.Ordinal) || f.EndsWith(".data.json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    internal static (int Number, string Json) Read(string file)
    {
        // Path.Combine returns its second argument when that is already a full path, so both the
        // relative paths from Files and the full ones from ShippedFiles work here.
        var path = Path.Combine(RepositoryRoot(), file);
        var name = Path.GetFileName(path);
        if (LevelSource.NumberOf(name) is { } number)
            return (number, Encoding.UTF8.GetString(LevelSource.ToJson(File.ReadAllText(path), number, Catalogue.Value)));
        // Cuts the fixed prefix and suffix away, so "Level_12.data.json" gives 12.
        return (int.Parse(name["Level_".Length..^".data.json".Length], System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(path));
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the test's output folder one parent at a time. Parent is null above the
        // drive root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Kelvane.sln) was not found above the test folder");
    }
}

using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Level;

/// <summary>The levels in content/ read with the level reader and build playable boards.</summary>
public class ShippedLevelTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryRoot(), "content", "mainapp", "archives"), "Level_*.data.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(RepositoryRoot(), file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_level_builds_every_board_without_errors(string file)
    {
        using var world = new Match3World();
        var level = ScriptableLevelManager.LoadLevelFile(Path.Combine(RepositoryRoot(), file));
        var number = int.Parse(Path.GetFileName(file)["Level_".Length..^".data.json".Length], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(number, level.levelNum);
        Assert.StartsWith("mainapp_honey_level_" + number, Path.GetFileName(Path.GetDirectoryName(file)), StringComparison.Ordinal);

        world.SaveLevelArchive(level);
        world.Test.Engine.Preferences.SetInt("OpenLevel", number);
        world.Manager.gameStatus = GameState.PrepareGame;

        Assert.True(world.Test.RunUntil(() => world.Shell.Calls.Contains("open PrePlay"), 5));
        Assert.Equal(level.fields.Count, world.Manager.fieldBoards.Count);
        Assert.NotNull(world.Manager.levelData!.targetObject);
        Assert.Empty(world.Errors);
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Kelvane.sln) was not found above the test folder");
    }
}

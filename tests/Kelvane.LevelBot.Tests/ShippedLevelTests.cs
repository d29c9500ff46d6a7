using System.IO.Compression;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.LevelBot.Levels;
using Kelvane.LevelBot.Play;
using Kelvane.LevelBot.Policies;
using Kelvane.TestSupport;

namespace Kelvane.LevelBot.Tests;

/// <summary>The shipped levels that open with a tutorial: the bot follows every step and plays the game to its end.</summary>
public sealed class ShippedLevelTests
{
    public static TheoryData<int> TutorialLevels()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelCatalog.FromContent(LevelCatalog.FindDefaultContent()!))
            if (Read(level).selectedTutorial > 0) data.Add(level.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void A_tutorial_level_is_played_through_its_steps_to_the_end(int number)
    {
        var level = LevelCatalog.FromContent(LevelCatalog.FindDefaultContent()!).Single(l => l.Number == number);
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, ScriptableLevelManager.ArchivePath(number));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, level.Archive!);

        var result = GamePlayer.Play(level, 1, PolicyKind.Hint, data.Path);

        Assert.True(result.Failure is null, $"level {number}: {result.Failure?.KindName}: {result.Failure?.Message}");
        var design = Read(level);
        var usedUp = design.limitType == LIMIT.TIME || result.Moves >= design.limit;
        Assert.True(result.Won || usedUp, $"level {number} ended after {result.Moves} moves without a win");
    }

    [Fact]
    public void A_win_whose_leftover_bonuses_keep_making_new_ones_for_over_a_minute_is_played_to_the_win()
    {
        // Level 4 (four colours on an open board), seed 92, random moves: the win's cascades make a new round of
        // bonuses again and again, and the win sequence runs about 80 s of game time before it ends.
        var level = LevelCatalog.FromContent(LevelCatalog.FindDefaultContent()!).Single(l => l.Number == 4);
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, ScriptableLevelManager.ArchivePath(4));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, level.Archive!);

        var result = GamePlayer.Play(level, 92, PolicyKind.Random, data.Path);

        Assert.True(result.Failure is null, $"{result.Failure?.KindName}: {result.Failure?.Message}");
        Assert.True(result.Won);
    }

    private static LevelData Read(BotLevel level)
    {
        using var zip = new ZipArchive(new MemoryStream(level.Archive!));
        using var json = zip.GetEntry(ScriptableLevelManager.AssetName(level.Number) + ".data.json")!.Open();
        using var bytes = new MemoryStream();
        json.CopyTo(bytes);
        return LevelJson.Read(bytes.ToArray(), level.Name);
    }
}

/*
 * Checks that the level catalog finds the same levels in each layout it accepts. The first test
 * reads the repository's own content; the second takes its first three levels, lays them out as an
 * install package and as a folder of archives, and compares what is found with the sources.
 */
using System.IO.Compression;
using HoneyDrops.Scripts.Level;
using Kelvane.LevelBot.Levels;
using Kelvane.TestSupport;

namespace Kelvane.LevelBot.Tests;

/// <summary>Where the shipped levels are found: the content sources, a builder's install package, an archive folder.</summary>
public sealed class LevelCatalogTests
{
    [Fact]
    public void The_repository_content_gives_every_shipped_level_as_a_playable_archive()
    {
        var content = LevelCatalog.FindDefaultContent();
        Assert.NotNull(content);
        var levels = LevelCatalog.FromContent(content);

        Assert.NotEmpty(levels);
        // Numbers must run from 1 in order, without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Number));
        Assert.All(levels, l => Assert.True(l.Refusal is null && l.Archive is { Length: > 0 }, l.Name + ": " + l.Refusal));
    }

    [Fact]
    public void An_install_package_and_an_archive_folder_give_the_same_levels_as_the_sources()
    {
        var sources = LevelCatalog.FromContent(LevelCatalog.FindDefaultContent()!).Take(3).ToList();
        using var built = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(built.Path, "data", "mainapp"));
        Directory.CreateDirectory(Path.Combine(built.Path, "build", "install"));
        // The zip must be disposed before the catalog reads it, because its central directory is
        // written on dispose. In Create mode only one entry may be open at a time, so each is
        // closed within its loop pass.
        using (var zip = ZipFile.Open(Path.Combine(built.Path, "build", "install", "mainapp.zip"), ZipArchiveMode.Create))
            foreach (var level in sources)
            {
                var path = ScriptableLevelManager.ArchivePath(level.Number);
                File.WriteAllBytes(Path.Combine(built.Path, "data", path), level.Archive!);
                using var entry = zip.CreateEntry(path).Open();
                entry.Write(level.Archive);
            }

        foreach (var layout in new[] { "build", "data" })
        {
            var found = LevelCatalog.FromContent(Path.Combine(built.Path, layout));
            Assert.Equal(sources.Select(l => (l.Name, l.Number)), found.Select(l => (l.Name, l.Number)));
            // Zip stops at the shorter list, so the comparison of names and numbers above is what
            // catches a missing or extra level.
            Assert.All(found.Zip(sources), pair => Assert.Equal(pair.Second.Archive, pair.First.Archive));
        }
    }
}

/*
 * Checks the packed archive writer by building small archives in memory, then reading them back as
 * ZIP files or comparing their bytes. Sample fills a writer with three files and one listed asset
 * for the tests of layout and repeatability. The remaining tests make their own writer and expect
 * it to throw, either while content is being added or when the archive is written out.
 */
using System.IO.Compression;
using System.Text;
using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Tests.Assets;

public class PackedArchiveWriterTests
{
    private static PackedArchiveWriter Sample(bool reversed)
    {
        var writer = new PackedArchiveWriter();
        // Neither this order nor its reverse is the sorted one, so equal output has to come from
        // sorting inside the writer.
        var files = new[] { ("lua/Comm/Main.lua.bytes", "print(1)"), ("a.txt", "a"), ("lua/b.bytes", "b") };
        if (reversed) Array.Reverse(files);
        foreach (var (path, text) in files) writer.AddFile(path, Encoding.UTF8.GetBytes(text));
        writer.AddAsset(new ArchiveAssetEntry("Main.lua.bytes", AssetKind.Text, "lua/Comm/Main.lua.bytes"));
        return writer;
    }

    [Fact]
    public void Output_is_byte_identical_for_the_same_content_added_in_any_order()
    {
        Assert.Equal(Sample(reversed: false).ToArray(), Sample(reversed: true).ToArray());
    }

    [Fact]
    public void Folders_come_first_then_the_list_then_sorted_files_all_with_the_fixed_time()
    {
        using var zip = new ZipArchive(new MemoryStream(Sample(reversed: false).ToArray()));
        // Sorting is by character code: the capital C of "lua/Comm" precedes the b of
        // "lua/b.bytes", which a comparison ignoring case would reverse.
        Assert.Equal(
            ["lua/", "lua/Comm/", "archive.json", "a.txt", "lua/Comm/Main.lua.bytes", "lua/b.bytes"],
            zip.Entries.Select(e => e.FullName));
        Assert.All(zip.Entries, e => Assert.Equal(PackedArchiveWriter.EntryTimestamp.DateTime, e.LastWriteTime.DateTime));
    }

    [Theory]
    [InlineData("../x.txt")]
    [InlineData("a/../../x.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:x.txt")]
    [InlineData("a\\..\\x.txt")]
    [InlineData("a\0b")]
    [InlineData("a//b")]
    [InlineData("")]
    public void Names_that_could_leave_the_archive_are_refused(string path)
    {
        Assert.NotNull(ArchiveEntryName.Check(path));
        Assert.Throws<ArgumentException>(() => new PackedArchiveWriter().AddFile(path, [1]));
    }

    [Fact]
    public void A_listed_file_that_was_never_added_fails_the_write()
    {
        // AddAsset has to accept an entry whose file is absent, because the exception is expected
        // from ToArray alone.
        var writer = new PackedArchiveWriter().AddAsset(new ArchiveAssetEntry("x", AssetKind.Text, "x.txt"));
        Assert.Throws<InvalidOperationException>(() => writer.ToArray());
    }

    [Fact]
    public void The_same_name_may_be_listed_once_per_kind()
    {
        var writer = new PackedArchiveWriter().AddFile("ui.png", [1]);
        writer.AddAsset(new ArchiveAssetEntry("btn", AssetKind.Texture, "ui.png"));
        writer.AddSprite("btn", "ui.png");
        // The texture "btn" did not block the sprite "btn", but a second sprite differing just in
        // case counts as a duplicate.
        Assert.Throws<ArgumentException>(() => writer.AddSprite("BTN", "ui.png"));
    }
}

/*
 * Pins down two text formats: FileList, with one path|digest pair per line, and PackageDescriptor,
 * a single digest|size pair. Bad list lines are dropped one at a time with a warning and the
 * others stay usable, whereas a bad descriptor yields null as a whole. Parse passes the engine's
 * log along, so tests can read the warnings back through _scope.
 */
using Kelvane.TestSupport;
using Kelvane.Content;
using Kelvane.Engine.Logging;

namespace Kelvane.Host.Tests.Content;

public sealed class FileListTests : IDisposable
{
    private readonly TestEngine _scope = new();

    public void Dispose() => _scope.Dispose();

    private FileList Parse(string text) => FileList.Parse(text, "mainapp.txt", _scope.Engine.Log);

    /// <summary>
    /// The trailing space and carriage return are trimmed, the second lua/lua.abpack line replaces
    /// AAA with ccc, and blank lines do not count as skipped. Lists ignores the case of the digest,
    /// so BBB matches bbb.
    /// </summary>
    [Fact]
    public void Lines_give_path_to_digest_with_later_lines_winning()
    {
        var list = Parse("lua/lua.abpack|AAA \r\nmainapp/comm.abpack|bbb\r\nlua/lua.abpack|ccc\n\n");

        Assert.Equal(new Dictionary<string, string> { ["lua/lua.abpack"] = "ccc", ["mainapp/comm.abpack"] = "bbb" },
            list.Entries);
        Assert.True(list.Lists("mainapp/comm.abpack", "BBB"));
        Assert.False(list.Lists("mainapp/comm.abpack", "bbc"));
        Assert.Equal(0, list.SkippedLines);
    }

    /// <summary>
    /// Below three characters a line is dropped silently: "c|" gives no warning, while the three
    /// characters of "ab|" in the next test do.
    /// </summary>
    [Fact]
    public void A_three_character_line_is_read_and_a_two_character_line_ignored()
    {
        var list = Parse("a|b\nc|\n");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "b" }, list.Entries);
        Assert.Empty(_scope.Logs.Texts(LogType.Warning));
    }

    /// <summary>
    /// The first four lines lack a separator, a path or a digest. The others have both fields
    /// filled, so the path alone gets them refused: it climbs out with "..", is absolute, uses
    /// backslashes or contains a control character.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("ab|")]
    [InlineData("|abc")]
    [InlineData("|||")]
    [InlineData("../../.config/autostart/x.desktop|d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("/etc/passwd|d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("mainapp/../../x|d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("mainapp\\..\\x|d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("mainapp/a\u0001b|d41d8cd98f00b204e9800998ecf8427e")]
    public void Bad_lines_are_skipped_with_a_warning_and_leave_no_valid_list(string line)
    {
        var list = Parse(line);
        Assert.False(list.HasValidLine);
        Assert.Equal(1, list.SkippedLines);
        // Exactly one warning is allowed, and it has to name the list the line came from.
        Assert.Contains("mainapp.txt", Assert.Single(_scope.Logs.Texts(LogType.Warning)));
    }

    /// <summary>
    /// A doubled slash is normalised, not refused: mainapp//a.png is stored as mainapp/a.png. Only
    /// the climbing path counts as skipped.
    /// </summary>
    [Fact]
    public void Traversal_lines_are_dropped_while_the_valid_lines_stay()
    {
        var list = Parse("../x|aaa\nmainapp//a.png|bbb\nlua/l.abpack|ccc");
        Assert.Equal(["mainapp/a.png", "lua/l.abpack"], list.Entries.Keys);
        Assert.Equal(1, list.SkippedLines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    public void A_list_without_lines_has_no_valid_line(string text)
    {
        Assert.False(Parse(text).HasValidLine);
    }

    /// <summary>
    /// Each written line ends with a line feed, the last one too, and a path outside ASCII survives
    /// the round trip.
    /// </summary>
    [Fact]
    public void Written_lists_read_back_the_same()
    {
        var entries = new Dictionary<string, string> { ["a/b.png"] = "0123", ["中文.txt"] = "4567" };
        var text = FileList.Write(entries);
        Assert.Equal("a/b.png|0123\n中文.txt|4567\n", text);
        Assert.Equal(entries, Parse(text).Entries);
    }

    /// <summary>
    /// The random name makes sure the file does not exist; Read also has to accept a null log here.
    /// </summary>
    [Fact]
    public void A_missing_installed_list_reads_as_empty()
    {
        Assert.Empty(FileList.Read(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")), null).Entries);
    }

    [Theory]
    [InlineData("0cc175b9c0f1b6a831c399e269772661|1234", "0cc175b9c0f1b6a831c399e269772661", 1234)]
    [InlineData(" abc |56\r\n", "abc", 56)]
    public void Descriptors_give_digest_and_size(string text, string md5, int size)
    {
        Assert.Equal(new PackageDescriptor(md5, size), PackageDescriptor.TryParse(text));
    }

    /// <summary>
    /// Each bad form has to give null and not throw, including a negative size, a third field and
    /// 99999999999, which is beyond the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("abc|1|2")]
    [InlineData("abc|x")]
    [InlineData("abc|-5")]
    [InlineData("abc|99999999999")]
    [InlineData("abc|")]
    [InlineData("|12")]
    public void Descriptors_that_do_not_parse_count_as_none(string? text)
    {
        Assert.Null(PackageDescriptor.TryParse(text));
    }

    /// <summary>
    /// The file is one byte long. Size and digest both have to match, with the digest's case
    /// ignored, and a missing file gives false, not an exception.
    /// </summary>
    [Fact]
    public void A_descriptor_describes_a_file_by_size_and_digest()
    {
        using var dir = new TempDirectory();
        var file = dir.Write("a.zip", "a");
        Assert.True(new PackageDescriptor("0CC175B9C0F1B6A831C399E269772661", 1).Describes(file));
        Assert.False(new PackageDescriptor("0cc175b9c0f1b6a831c399e269772661", 2).Describes(file));
        Assert.False(new PackageDescriptor("0cc175b9c0f1b6a831c399e269772662", 1).Describes(file));
        Assert.False(new PackageDescriptor("0cc175b9c0f1b6a831c399e269772661", 1).Describes(dir.Combine("none")));
    }
}

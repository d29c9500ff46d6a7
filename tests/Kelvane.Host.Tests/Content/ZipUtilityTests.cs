/*
 * Tests ZipUtility.UnzipFile with real archives made by TestZip, given either as a file path or as
 * bytes. Many tests run both forms through Unzip, because entries are handled by several threads
 * in one and in order in the other, and the results must match. They check the files on disk, the
 * callbacks a Recorder collects and the errors logged. A failed unpacking returns false and keeps
 * what was written before the bad entry.
 */
using Kelvane.Content;
using Kelvane.Engine.Logging;
using Kelvane.TestSupport;
using static Kelvane.Host.Tests.Content.TestZip;

namespace Kelvane.Host.Tests.Content;

public sealed class ZipUtilityTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempDirectory _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Two levels below the temporary directory, so names that climb one or two folders still land
    /// where a test can look for them. The folder is not created beforehand.
    /// </summary>
    private string Target => _dir.Combine("out/data");

    /// <summary>Unpacks through the file form (several threads, no callback) or the bytes form (in order, with one).</summary>
    private bool Unzip(byte[] zip, string form, Recorder? recorder = null) => form == "file"
        ? ZipUtility.UnzipFile(_dir.Write("package.zip", zip), Target)
        : ZipUtility.UnzipFile(zip, Target, recorder ?? new Recorder());

    /// <summary>
    /// Keeps callback arguments in plain lists without locking, so the callbacks must not run in
    /// parallel.
    /// </summary>
    private sealed class Recorder : UnzipCallback
    {
        public List<string> Written { get; } = [];

        public List<bool> Finished { get; } = [];

        public string? Skip { get; init; }

        /// <summary>
        /// Returning false makes the unpacker pass over the entry; with Skip left null, all entries
        /// are accepted.
        /// </summary>
        public override bool OnPreUnzip(System.IO.Compression.ZipArchiveEntry entry) => entry.FullName != Skip;

        public override void OnPostUnzip(System.IO.Compression.ZipArchiveEntry entry) => Written.Add(entry.FullName);

        public override void OnFinished(bool result) => Finished.Add(result);
    }

    [Fact]
    public void A_package_unpacks_byte_identical_from_a_file_and_from_bytes()
    {
        var files = new Dictionary<string, string>
        {
            ["lua/lua.abpack"] = "lua archive",
            ["lua/sub/中文.txt"] = "text 文字",
            ["mainapp/empty.bin"] = "",
        };
        var zip = _dir.Write("mainapp.zip", Package(files));
        var recorder = new Recorder();

        Assert.True(ZipUtility.UnzipFile(zip, Target, recorder));
        Assert.True(ZipUtility.UnzipFile(File.ReadAllBytes(zip), _dir.Combine("second")));

        foreach (var (path, content) in files)
        {
            Assert.Equal(content, File.ReadAllText(Path.Combine(Target, path)));
            Assert.Equal(content, File.ReadAllText(Path.Combine(_dir.Combine("second"), path)));
        }
        // Folders are reported too: lua/, lua/sub/ and mainapp/ plus the three files make 6.
        Assert.Equal(6, recorder.Written.Count);
        Assert.Equal([true], recorder.Finished);
    }

    [Fact]
    public void Unpacking_over_existing_files_replaces_them_and_keeps_the_others()
    {
        _dir.Write("out/data/mainapp/old.txt", "old");
        // The old content is longer than the new, so a file overwritten without being cut to
        // length would keep a tail and fail the comparison.
        _dir.Write("out/data/mainapp/a.txt", "a long previous content");
        Assert.True(ZipUtility.UnzipFile(Package(new Dictionary<string, string> { ["mainapp/a.txt"] = "new" }), Target));
        Assert.Equal("new", File.ReadAllText(Path.Combine(Target, "mainapp/a.txt")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(Target, "mainapp/old.txt")));
    }

    /// <summary>
    /// Pairs both forms with six bad names, giving 12 cases: climbing out directly, climbing out
    /// through a folder, an absolute path, a backslash path and a control character.
    /// </summary>
    public static TheoryData<string, string> SlipNames()
    {
        var data = new TheoryData<string, string>();
        foreach (var form in new[] { "file", "bytes" })
        foreach (var name in new[]
                 {
                     "../escaped.txt", "../../escaped.txt", "a/../../escaped.txt", "/tmp/escaped.txt",
                     "..\\escaped.txt", "a\u0001b.txt",
                 })
            data.Add(form, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SlipNames))]
    public void Zip_slip_entries_are_refused_and_nothing_is_written_outside(string form, string badName)
    {
        // The bad entry sits between two good ones, which shows where unpacking stops: first.txt
        // is written and after.txt is not, in the threaded form as well.
        var zip = Build(new Entry("a/"), new Entry("a/first.txt", "1"), new Entry(badName, "evil"),
            new Entry("a/after.txt", "2"));

        Assert.False(Unzip(zip, form));

        Assert.True(File.Exists(Path.Combine(Target, "a/first.txt")));
        Assert.False(File.Exists(Path.Combine(Target, "a/after.txt")));
        // From out/data, one level up is out and two levels up is the temporary directory itself,
        // so these two checks cover the climbing names.
        Assert.False(File.Exists(_dir.Combine("out/escaped.txt")));
        Assert.False(File.Exists(_dir.Combine("escaped.txt")));
        Assert.False(File.Exists("/tmp/escaped.txt"));
        Assert.StartsWith("[ZipUtility.UnzipFile]: ", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("bytes")]
    public void Link_entries_are_refused_and_never_created(string form)
    {
        // The second entry would be written through the link if the first were created, ending up
        // outside the target.
        var zip = Build(new Entry("link", "/etc", SymlinkAttributes), new Entry("link/passwd", "x"));
        Assert.False(Unzip(zip, form));
        Assert.False(File.Exists(Path.Combine(Target, "link")));
        // A link to an existing folder shows up as a directory, so File.Exists alone would miss
        // it.
        Assert.False(Directory.Exists(Path.Combine(Target, "link")));
        Assert.Contains("not a regular file", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void Regular_file_and_folder_type_bits_are_accepted()
    {
        // The shift puts the mode in the upper 16 bits of the external attributes, where zip tools
        // keep Unix file types. Archives that state a type for ordinary files and folders must not
        // be refused along with links.
        var zip = Build(new Entry("d/", UnixAttributes: 0x41ED << 16), new Entry("d/f.txt", "f", 0x81A4 << 16));
        Assert.True(ZipUtility.UnzipFile(zip, Target));
        Assert.Equal("f", File.ReadAllText(Path.Combine(Target, "d/f.txt")));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("bytes")]
    public void A_file_before_its_folder_entry_stops_the_unpacking_at_that_file(string form)
    {
        // A file needs its folder entry earlier in the archive. The folder is listed here, but too
        // late, so top.txt is written and later/ is not created at all.
        var zip = Build(new Entry("top.txt", "t"), new Entry("later/f.txt", "f"), new Entry("later/"));
        Assert.False(Unzip(zip, form));
        Assert.True(File.Exists(Path.Combine(Target, "top.txt")));
        Assert.False(Directory.Exists(Path.Combine(Target, "later")));
        Assert.StartsWith("[ZipUtility.UnzipFile]: ", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("bytes")]
    public void A_name_listed_twice_keeps_the_later_content(string form)
    {
        // With several threads the two a.txt entries could finish in either order, yet the later
        // one in the archive has to win.
        Assert.True(Unzip(Build(new Entry("a.txt", "first"), new Entry("b.txt", "b"), new Entry("a.txt", "second")),
            form));
        Assert.Equal("second", File.ReadAllText(Path.Combine(Target, "a.txt")));
    }

    [Fact]
    public void A_large_package_unpacks_on_several_threads_byte_identical()
    {
        // File i holds i copies of one letter, so lengths run from 0 to 599 and mixed-up contents
        // would show. Dividing by 50 spreads the files over 12 folders, d0 to d11.
        var files = Enumerable.Range(0, 600).ToDictionary(i => $"d{i / 50}/f{i}.txt", i => new string((char)('a' + i % 26), i));
        Assert.True(Unzip(Package(files), "file"));
        foreach (var (path, content) in files) Assert.Equal(content, File.ReadAllText(Path.Combine(Target, path)));
    }

    [Fact]
    public void Skipped_entries_are_not_written()
    {
        var recorder = new Recorder { Skip = "b.txt" };
        Assert.True(ZipUtility.UnzipFile(Build(new Entry("a.txt", "a"), new Entry("b.txt", "b")), Target, recorder));
        // A skipped entry gets no OnPostUnzip call, and skipping does not turn the result into a
        // failure.
        Assert.Equal(["a.txt"], recorder.Written);
        Assert.False(File.Exists(Path.Combine(Target, "b.txt")));
    }

    [Fact]
    public void Corrupt_truncated_and_missing_packages_fail_with_an_error()
    {
        var good = Package(new Dictionary<string, string> { ["a.txt"] = new string('x', 5000) });
        // A zip keeps its directory of entries at the end, so the first half of the bytes cannot
        // be opened as an archive.
        var truncated = _dir.Write("truncated.zip", good[..(good.Length / 2)]);
        var garbage = _dir.Write("garbage.zip", "this is not a zip");

        Assert.False(ZipUtility.UnzipFile(truncated, Target));
        Assert.False(ZipUtility.UnzipFile(garbage, Target));
        Assert.False(ZipUtility.UnzipFile(_dir.Combine("missing.zip"), Target));
        // Each of the three failures logs one error and returns false instead of throwing.
        Assert.Equal(3, _engine.Logs.Texts(LogType.Error).Count());
    }

    [Fact]
    public void Empty_arguments_finish_with_false()
    {
        var recorder = new Recorder();
        Assert.False(ZipUtility.UnzipFile("", Target, recorder));
        Assert.False(ZipUtility.UnzipFile("x.zip", "", recorder));
        Assert.False(ZipUtility.UnzipFile((byte[]?)null, Target, recorder));
        // OnFinished is called once per attempt even when nothing was opened, so a caller waiting
        // for it is not left hanging.
        Assert.Equal([false, false, false], recorder.Finished);
    }

    [Fact]
    public async Task A_worker_logs_through_the_log_it_was_given()
    {
        var log = _engine.Engine.Log;
        var zip = Build(new Entry("../x", "x"));
        // The unpacking runs on a pool thread and is handed the log explicitly, so its error must
        // reach this engine's log from there. The entry "../x" is what provokes that error.
        var result = await Task.Run(() => ZipUtility.UnzipFile(zip, Target, log: log));
        Assert.False(result);
        Assert.Single(_engine.Logs.Texts(LogType.Error));
    }
}

/*
 * Tests how FileListCheck compares a server list with the installed list and the files on disk,
 * and decides which entries are current, moved in from a waiting copy, or queued for download. Run
 * builds a check over the data folder, drives the engine until KeepWaiting is false and returns
 * it, so tests can read Queued and MovedIn.
 */
using Kelvane.Content;
using Kelvane.Engine.Jobs;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Content;

public sealed class FileListCheckTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempDirectory _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
        _engine.Dispose();
    }

    private string Data => _dir.Combine("data");

    private FileList List(string text) => FileList.Parse(text, "test.txt", _engine.Engine.Log);

    private FileListCheck Run(string installed, string server, WorkerJobMode mode = WorkerJobMode.Inline)
    {
        var check = new FileListCheck(Data, List(installed), List(server), new WorkerJobs(mode), _engine.Engine.Log);
        Assert.True(_engine.RunUntilReal(() => !check.KeepWaiting, TimeSpan.FromSeconds(20)));
        return check;
    }

    /// <summary>
    /// Only a.txt passes all conditions. The content of b.txt matches but the installed list lacks
    /// it, c.txt has old content, and sub/d.txt does not exist; these three are queued in server
    /// list order.
    /// </summary>
    [Fact]
    public void Only_files_that_are_listed_installed_and_match_count_as_up_to_date()
    {
        var same = Util.md5("same");
        _dir.Write("data/a.txt", "same");
        _dir.Write("data/b.txt", "same");
        _dir.Write("data/c.txt", "old");
        var server = $"a.txt|{same}\nb.txt|{same}\nc.txt|{Util.md5("new")}\nsub/d.txt|{same}\n";

        var check = Run(installed: $"a.txt|{same}\nc.txt|x\n", server);

        Assert.Equal(["b.txt", "c.txt", "sub/d.txt"], check.Queued.Select(q => q.Path));
        var d = check.Queued[2];
        // A download is aimed at the final name plus "_", not at the installed file itself.
        Assert.Equal((Path.Combine(Data, "sub/d.txt"), Path.Combine(Data, "sub/d.txt") + "_"), (d.LocalFile, d.TargetFile));
        Assert.Empty(check.MovedIn);
    }

    /// <summary>
    /// The digest of the waiting copy decides: m.txt_ matches the server list and replaces the old
    /// file without a download, while s.txt_ does not, so it is deleted and s.txt is queued.
    /// </summary>
    [Fact]
    public void A_matching_waiting_copy_is_moved_in_and_a_stale_one_is_deleted()
    {
        _dir.Write("data/m.txt", "old");
        _dir.Write("data/m.txt_", "fresh");
        _dir.Write("data/s.txt_", "truncated");
        var server = $"m.txt|{Util.md5("fresh")}\ns.txt|{Util.md5("complete")}\n";

        var check = Run(installed: "m.txt|x\ns.txt|y\n", server);

        Assert.Equal(["m.txt"], check.MovedIn);
        Assert.Equal("fresh", File.ReadAllText(Path.Combine(Data, "m.txt")));
        Assert.False(File.Exists(Path.Combine(Data, "m.txt_")));
        Assert.Equal(["s.txt"], check.Queued.Select(q => q.Path));
        Assert.False(File.Exists(Path.Combine(Data, "s.txt_")));
    }

    [Fact]
    public void A_large_list_is_hashed_on_worker_threads_with_the_same_result()
    {
        var lines = new List<string>();
        for (var i = 0; i < 400; i++)
        {
            _dir.Write($"data/f{i}.bin", "content " + i);
            // Every tenth file is listed with a digest its content lacks, which gives 40
            // mismatches in 400: f0, f10, up to f390.
            lines.Add($"f{i}.bin|{Util.md5(i % 10 == 0 ? "changed" : "content " + i)}");
        }
        var text = string.Join('\n', lines);

        // Installed and server list are the same text, so only hashing the files can find the
        // differences. The expected order is list order, whichever thread finishes first.
        var check = Run(installed: text, server: text, WorkerJobMode.ThreadPool);

        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"f{i * 10}.bin"), check.Queued.Select(q => q.Path));
    }

    /// <summary>
    /// The check is finished when its constructor returns; no frame is run.
    /// </summary>
    [Fact]
    public void An_empty_list_ends_at_once()
    {
        var check = new FileListCheck(Data, FileList.Empty, FileList.Empty, new WorkerJobs(), _engine.Engine.Log);
        Assert.False(check.KeepWaiting);
        Assert.Empty(check.Queued);
    }
}

using Kelvane.Engine.Jobs;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Routines;

namespace Kelvane.Content;

/// <summary>
/// Compares a server file list with the files on disk and finds what must be fetched. A file is up to date when
/// it exists, the installed list names it, and its MD5 equals the listed digest. A copy waiting under the path +
/// "_" (left by an interrupted update) is never taken for the file: one whose MD5 equals the digest is moved into
/// place without a download, any other is deleted so that the fetch starts clean. Hashing runs on worker jobs;
/// the moves, deletions and results are applied on the main thread, when the waiting ends.
/// </summary>
public sealed class FileListCheck : WaitObject
{
    private const int EntriesPerJob = 32;

    private readonly string _dataDir;
    private readonly (string Path, string Digest)[] _entries;
    private readonly bool[] _installed;
    private readonly Outcome[] _outcomes;
    private readonly EngineLog _log;
    private readonly List<QueuedFile> _queued = [];
    private readonly List<string> _movedIn = [];
    private int _next = -1;
    private int _jobsLeft;
    private bool _applied;

    private enum Outcome
    {
        NeedsFetch,
        UpToDate,
        WaitingCopyMatches,
    }

    /// <summary>Starts hashing at once on <paramref name="jobs"/>.</summary>
    public FileListCheck(string dataDir, FileList installed, FileList server, WorkerJobs jobs, EngineLog log)
    {
        _dataDir = dataDir;
        _log = log;
        _entries = server.Entries.Select(e => (e.Key, e.Value)).ToArray();
        _installed = _entries.Select(e => installed.Entries.ContainsKey(e.Path)).ToArray();
        _outcomes = new Outcome[_entries.Length];
        var jobCount = Math.Clamp(_entries.Length / EntriesPerJob, 1, WorkerJobs.MaxRunning);
        _jobsLeft = _entries.Length == 0 ? 0 : jobCount;
        for (var i = 0; i < _jobsLeft && _entries.Length > 0; i++) jobs.Run(HashEntries);
    }

    public override bool KeepWaiting
    {
        get
        {
            if (Volatile.Read(ref _jobsLeft) > 0) return true;
            if (!_applied) Apply();
            return false;
        }
    }

    /// <summary>Files to fetch, in list order; complete once the waiting ended.</summary>
    public IReadOnlyList<QueuedFile> Queued => _queued;

    /// <summary>List paths whose waiting copy matched and was moved into place; the installed list must be rewritten.</summary>
    public IReadOnlyList<string> MovedIn => _movedIn;

    private void HashEntries()
    {
        try
        {
            int i;
            while ((i = Interlocked.Increment(ref _next)) < _entries.Length) _outcomes[i] = Check(i);
        }
        finally
        {
            Interlocked.Decrement(ref _jobsLeft);
        }
    }

    /// <summary>Worker side: reads and hashes only; nothing on disk changes here.</summary>
    private Outcome Check(int i)
    {
        var (path, digest) = _entries[i];
        if (!ConfinedPath.TryResolve(_dataDir, path, out var local, out _)) return Outcome.NeedsFetch;
        if (_installed[i] && Matches(local, digest)) return Outcome.UpToDate;
        return Matches(local + "_", digest) ? Outcome.WaitingCopyMatches : Outcome.NeedsFetch;
    }

    private bool Matches(string file, string digest)
    {
        try
        {
            return File.Exists(file) && FileList.DigestsMatch(Util.md5file(file, _log), digest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Apply()
    {
        _applied = true;
        for (var i = 0; i < _entries.Length; i++)
        {
            var (path, digest) = _entries[i];
            if (!ConfinedPath.TryResolve(_dataDir, path, out var local, out var reason))
            {
                _log.Warning("FileListCheck: skipped " + LogSafe.Text(path) + " (" + reason + ")");
                continue;
            }
            var waiting = local + "_";
            if (_outcomes[i] == Outcome.UpToDate) continue;
            if (_outcomes[i] == Outcome.WaitingCopyMatches && TryMove(waiting, local))
            {
                _movedIn.Add(path);
                continue;
            }
            TryDelete(waiting);
            _queued.Add(new QueuedFile(path, digest, local, waiting));
        }
    }

    private bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("FileListCheck: cannot move " + from + " into place (" + e.Message + "); it is fetched again");
            return false;
        }
    }

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("FileListCheck: cannot delete the stale copy " + file + ": " + e.Message);
        }
    }
}

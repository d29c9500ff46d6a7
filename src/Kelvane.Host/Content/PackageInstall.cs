using Kelvane.Engine.Jobs;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Routines;

namespace Kelvane.Content;

/// <summary>
/// Installs an app's fetched packages so that nothing reaches the data directory that the app's list does not
/// vouch for. Each package is unpacked into a staging folder (data directory + "/.staging/" + app), never in
/// place; every entry must be the app's to carry (<see cref="PackageOwnership"/>), and every staged file must be
/// named by the list with its digest. Only then are the files moved in, replacing older ones, which come back
/// if a move fails. Any failure moves nothing; the staging folder is removed in every case. Unpacking and
/// checking run on a worker job; the moves run on the main thread when the waiting ends.
/// </summary>
internal sealed class PackageInstall : WaitObject
{
    /// <summary>The staging folders live here; app keys never start with ".", so no app owns it.</summary>
    public const string StagingFolder = ".staging";

    private readonly string _dataDir;
    private readonly string _staging;
    private readonly IReadOnlyList<Package> _packages;
    private readonly FileList _list;
    private readonly ContentDisk _disk;
    private readonly EngineLog _log;
    private readonly List<StagedFile> _staged = [];
    private readonly WorkerJob _job;
    private string? _error;
    private bool _finished;

    /// <summary>A fetched zip, the folder (relative to the data directory, "" or ending with "/") it unpacks into, and its rule.</summary>
    public readonly record struct Package(string Zip, string Into, PackageOwnership Owner);

    private readonly record struct StagedFile(string Source, string Destination, string ListPath, string Digest);

    /// <summary>Starts unpacking at once on <paramref name="jobs"/>.</summary>
    public PackageInstall(string dataDir, string app, IReadOnlyList<Package> packages, FileList list, WorkerJobs jobs,
        ContentDisk disk, EngineLog log)
    {
        _dataDir = dataDir.TrimEnd('/');
        _staging = Path.Combine(_dataDir, StagingFolder, app);
        _packages = packages;
        _list = list;
        _disk = disk;
        _log = log;
        _job = jobs.Run(Stage);
    }

    /// <summary>The list's lines of the files moved in, in list order; empty until the install succeeded.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> CheckedLines { get; private set; } = [];

    /// <summary>Why the install failed; null once it succeeded.</summary>
    public string? Error => _error;

    public bool Succeeded => _finished && _error is null;

    public override bool KeepWaiting
    {
        get
        {
            if (!_job.IsDone) return true;
            if (!_finished) Finish();
            return false;
        }
    }

    /// <summary>Worker side: unpack every package into its own staging folder and check each file against the list.</summary>
    private void Stage()
    {
        try
        {
            RemoveStaging();
            for (var i = 0; i < _packages.Count && _error is null; i++) StagePackage(i, _packages[i]);
        }
        catch (Exception e)
        {
            _error = e.Message;
        }
    }

    private void StagePackage(int index, Package package)
    {
        var folder = Path.Combine(_staging, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var destination = Path.Combine(_dataDir, package.Into);
        var rules = new StagedUnpack(package.Owner.Refusal, destination, _disk);
        var error = ParallelUnzip.Run(package.Zip, folder, rules);
        if (error is not null)
        {
            _error = Path.GetFileName(package.Zip) + ": " + error.Message;
            return;
        }
        foreach (var (entry, digest) in rules.Digests.OrderBy(d => d.Key, StringComparer.Ordinal))
        {
            var listPath = package.Owner.ListPath(entry);
            if (!_list.Entries.TryGetValue(listPath, out var listed))
            {
                _error = Path.GetFileName(package.Zip) + ": " + LogSafe.Text(entry) + " is not in the app's list";
                return;
            }
            if (!FileList.DigestsMatch(listed, digest))
            {
                _error = Path.GetFileName(package.Zip) + ": " + LogSafe.Text(entry) + " does not match its listed digest";
                return;
            }
            if (!ConfinedPath.TryResolve(_dataDir, package.Into + entry, out var target, out var reason))
            {
                _error = Path.GetFileName(package.Zip) + ": " + LogSafe.Text(entry) + " (" + reason + ")";
                return;
            }
            _staged.Add(new StagedFile(Path.Combine(folder, entry), target, listPath, digest));
        }
    }

    /// <summary>Main thread: the moves, then the staging folder goes whatever happened.</summary>
    private void Finish()
    {
        _finished = true;
        if (_error is null) MoveIn();
        RemoveStaging();
        if (_error is not null)
        {
            _log.Error("PackageInstall: nothing was installed: " + _error);
            return;
        }
        var moved = new HashSet<string>(_staged.Select(f => f.ListPath), StringComparer.Ordinal);
        CheckedLines = _list.Entries.Where(e => moved.Contains(e.Key)).ToList();
    }

    /// <summary>Replaced files wait in the staging folder until every move succeeded; a failed move puts them back.</summary>
    private void MoveIn()
    {
        var backups = Path.Combine(_staging, "replaced");
        var done = new List<(string Destination, string? Backup)>();
        try
        {
            foreach (var file in _staged)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file.Destination)!);
                string? backup = null;
                if (File.Exists(file.Destination))
                {
                    Directory.CreateDirectory(backups);
                    backup = Path.Combine(backups, done.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    File.Move(file.Destination, backup);
                }
                done.Add((file.Destination, backup));
                File.Move(file.Source, file.Destination);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error = "cannot move a file into place: " + e.Message;
            PutBack(done);
        }
    }

    private void PutBack(List<(string Destination, string? Backup)> done)
    {
        for (var i = done.Count - 1; i >= 0; i--)
        {
            var (destination, backup) = done[i];
            try
            {
                File.Delete(destination);
                if (backup is not null) File.Move(backup, destination);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error("PackageInstall: cannot put back " + destination + ": " + e.Message);
            }
        }
    }

    private void RemoveStaging()
    {
        try
        {
            if (Directory.Exists(_staging)) Directory.Delete(_staging, recursive: true);
            var root = Path.GetDirectoryName(_staging)!;
            if (Directory.Exists(root) && !Directory.EnumerateFileSystemEntries(root).Any()) Directory.Delete(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("PackageInstall: cannot remove " + _staging + ": " + e.Message);
        }
    }
}

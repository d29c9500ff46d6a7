using System.IO.Compression;
using System.Text;

namespace Kelvane.Content;

/// <summary>
/// Unpacks a zip file on several threads with the same outcome as reading it entry by entry: the entries are
/// first checked in archive order up to the first one that would fail (a refused name or type, or a file whose
/// folder neither exists nor was listed before it); folders up to there are created in order, then the files up
/// to there are written in parallel, each thread reading the zip through its own handle. A staged unpacking (see
/// <see cref="StagedUnpack"/>) also refuses the entries its rule refuses and records each file's digest.
/// </summary>
internal static class ParallelUnzip
{
    private const int CopyBufferSize = 128 * 1024;
    private const int FilesPerThread = 64;
    private const int MaxThreads = 6;

    private readonly record struct FileJob(int Index, string Target);

    /// <summary>Null when every entry was written, else the first failure (a refused entry as invalid data).</summary>
    public static Exception? Run(string zipPath, string location, StagedUnpack? staged = null)
    {
        Directory.CreateDirectory(location);
        List<string> folders;
        List<FileJob> files;
        string? planError;
        using (var archive = Open(zipPath)) planError = Plan(archive, location, staged, out folders, out files);
        // A staged unpacking writes nothing unless every entry passed its rule.
        if (staged is not null && planError is not null) return new InvalidDataException(planError);
        foreach (var folder in folders) Directory.CreateDirectory(folder);
        var writeError = Write(zipPath, files, staged);
        return writeError ?? (planError is null ? null : new InvalidDataException(planError));
    }

    private static ZipArchive Open(string zipPath)
    {
        var stream = new FileStream(zipPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096,
            FileOptions.RandomAccess);
        return new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
    }

    private static string? Plan(ZipArchive archive, string location, StagedUnpack? staged, out List<string> folders,
        out List<FileJob> files)
    {
        folders = [];
        var listedFolders = new HashSet<string>(StringComparer.Ordinal);
        var lastWriteOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var jobs = new List<FileJob>();
        files = jobs;
        var entries = archive.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.FullName.Length == 0) continue;
            if (!ZipEntryRules.TryTarget(entry, location, out var target, out var isFolder, out var reason))
                return ZipEntryRules.Refusal(entry, reason);
            if (staged?.Refusal(entry.FullName, isFolder) is { } refused) return ZipEntryRules.Refusal(entry, refused);
            target = Path.TrimEndingDirectorySeparator(target);
            if (isFolder)
            {
                if (lastWriteOf.ContainsKey(target)) return ZipEntryRules.Refusal(entry, "a file of that name was listed before");
                if (listedFolders.Add(target)) folders.Add(target);
                continue;
            }
            var parent = Path.GetDirectoryName(target)!;
            if (!listedFolders.Contains(parent) && !Directory.Exists(parent))
            {
                if (staged?.FolderExistsAtDestination(location, parent) != true)
                    return "Could not find a part of the path '" + LogSafe.Text(target) + "' (its folder is not listed before it)";
                listedFolders.Add(parent);
                folders.Add(parent);
            }
            if (listedFolders.Contains(target)) return ZipEntryRules.Refusal(entry, "a folder of that name was listed before");
            lastWriteOf[target] = jobs.Count;
            jobs.Add(new FileJob(i, target));
        }
        // A name listed twice is written once, with the later entry, as writing in order would leave it.
        files = jobs.Where((job, n) => lastWriteOf[job.Target] == n).ToList();
        return null;
    }

    /// <summary>
    /// Writes the files on the calling thread plus dedicated threads (blocking file work stays off the shared
    /// thread pool, which web transfers and the main thread's inbox rely on).
    /// </summary>
    private static Exception? Write(string zipPath, List<FileJob> files, StagedUnpack? staged)
    {
        var threads = Math.Clamp(files.Count / FilesPerThread, 1, Math.Min(MaxThreads, Environment.ProcessorCount));
        var work = new WriteWork(zipPath, files, staged);
        var helpers = new Thread[threads - 1];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Thread(work.Run) { IsBackground = true, Name = "unzip" };
            helpers[i].Start();
        }
        work.Run();
        foreach (var helper in helpers) helper.Join();
        return work.Error;
    }

    /// <summary>The files shared out to the writing threads, one at a time, until all are written or one fails.</summary>
    private sealed class WriteWork(string zipPath, List<FileJob> files, StagedUnpack? staged)
    {
        private int _next = -1;
        private Exception? _error;

        public Exception? Error => Volatile.Read(ref _error);

        public void Run()
        {
            try
            {
                using var archive = Open(zipPath);
                var entries = archive.Entries;
                var buffer = new byte[CopyBufferSize];
                int n;
                var disk = staged?.Disk ?? ContentDisk.Standard;
                while (Error is null && (n = Interlocked.Increment(ref _next)) < files.Count)
                {
                    var entry = entries[files[n].Index];
                    var digest = ZipEntryRules.WriteFile(entry, files[n].Target, buffer, disk, digest: staged is not null);
                    if (digest is not null) staged!.Digests[entry.FullName] = digest;
                }
            }
            catch (Exception e)
            {
                // Every failure of a writer ends the unpacking with false; the first one is reported.
                Interlocked.CompareExchange(ref _error, e, null);
            }
        }
    }
}

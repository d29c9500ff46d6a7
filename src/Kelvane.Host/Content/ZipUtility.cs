using System.IO.Compression;
using System.Text;
using Kelvane.Engine;
using Kelvane.Engine.Logging;

namespace Kelvane.Content;

/// <summary>
/// Unpacks content packages. Entry names are read as UTF-8 and resolved under the target directory through
/// <see cref="ConfinedPath"/>: a rooted name, a ".." segment or a control character ends the unpacking with false,
/// as does any entry that is not a regular file or folder (links are never created). A file entry is written only
/// into a folder that exists already; packages list every folder before the files in it. Entries before a failing
/// one stay written. A zip file unpacked without a callback is written on several threads with that same outcome
/// (see <see cref="ParallelUnzip"/>).
/// </summary>
/// <remarks>
/// Safe on any thread. A worker passes the engine log it captured on the main thread as <c>log</c>; otherwise the
/// calling thread's engine log is used.
/// </remarks>
public static class ZipUtility
{
    private const string ErrorPrefix = "[ZipUtility.UnzipFile]: ";
    private const int CopyBufferSize = 128 * 1024;

    public static bool UnzipFile(string filePathName, string location, UnzipCallback? callback = null,
        EngineLog? log = null)
    {
        log ??= GameEngine.CurrentOrNull?.Log;
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(location)) return Finish(callback, false);
        if (callback is null) return TryUnzipFile(filePathName, location, out _, log);
        FileStream input;
        try
        {
            input = new FileStream(filePathName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(callback, log, e.Message);
        }
        using (input) return UnzipFile(input, location, callback, log);
    }

    public static bool UnzipFile(byte[]? fileBytes, string location, UnzipCallback? callback = null,
        EngineLog? log = null)
    {
        if (fileBytes is null || string.IsNullOrEmpty(location)) return Finish(callback, false);
        using var input = new MemoryStream(fileBytes, writable: false);
        return UnzipFile(input, location, callback, log);
    }

    public static bool UnzipFile(Stream input, string location, UnzipCallback? callback = null, EngineLog? log = null)
    {
        log ??= GameEngine.CurrentOrNull?.Log;
        if (string.IsNullOrEmpty(location)) return Finish(callback, false);
        try
        {
            Directory.CreateDirectory(location);
            using var archive = new ZipArchive(input, ZipArchiveMode.Read, leaveOpen: true, Encoding.UTF8);
            var buffer = new byte[CopyBufferSize];
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.Length == 0) continue;
                if (callback is not null && !callback.OnPreUnzip(entry)) continue;
                if (!ZipEntryRules.TryTarget(entry, location, out var target, out var isFolder, out var reason))
                    return Fail(callback, log, ZipEntryRules.Refusal(entry, reason));
                if (isFolder) Directory.CreateDirectory(target);
                else ZipEntryRules.WriteFile(entry, target, buffer, ContentDisk.Standard);
                callback?.OnPostUnzip(entry);
            }
        }
        catch (Exception e)
        {
            // Unpacking runs on workers too, so every failure, whatever its kind, becomes the false result.
            return Fail(callback, log, e.Message);
        }
        return Finish(callback, true);
    }

    /// <summary>
    /// The path form without a callback, also handing back the failure itself, for callers that tell its causes
    /// apart (a full disk, a damaged archive). Without a callback nobody observes the entry order, so the files
    /// unpack on several threads.
    /// </summary>
    public static bool TryUnzipFile(string filePathName, string location, out Exception? failure, EngineLog? log = null)
    {
        log ??= GameEngine.CurrentOrNull?.Log;
        failure = null;
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(location)) return false;
        try
        {
            failure = ParallelUnzip.Run(filePathName, location);
        }
        catch (Exception e)
        {
            // Missing, unreadable and corrupt archives all end here, on whatever thread unpacks.
            failure = e;
        }
        return failure is null || Fail(null, log, failure.Message);
    }

    private static bool Fail(UnzipCallback? callback, EngineLog? log, string error)
    {
        log?.Error(ErrorPrefix + error);
        return Finish(callback, false);
    }

    private static bool Finish(UnzipCallback? callback, bool result)
    {
        callback?.OnFinished(result);
        return result;
    }
}

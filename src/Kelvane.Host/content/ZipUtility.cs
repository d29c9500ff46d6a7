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
/// one stay written.
/// </summary>
/// <remarks>
/// Safe on any thread. A worker passes the engine log it captured on the main thread as <c>log</c>; otherwise the
/// calling thread's engine log is used.
/// </remarks>
public static class ZipUtility
{
    private const string ErrorPrefix = "[ZipUtility.UnzipFile]: ";
    private const int CopyBufferSize = 128 * 1024;
    private const int UnixFileTypeMask = 0xF000;
    private const int UnixDirectory = 0x4000;
    private const int UnixRegularFile = 0x8000;

    public static bool UnzipFile(string filePathName, string location, UnzipCallback? callback = null,
        EngineLog? log = null)
    {
        log ??= GameEngine.CurrentOrNull?.Log;
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(location)) return Finish(callback, false);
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
                if (!TryTarget(entry, location, out var target, out var isFolder, out var reason))
                    return Fail(callback, log, "refused entry '" + LogSafe.Text(entry.FullName) + "': " + reason);
                if (isFolder) Directory.CreateDirectory(target);
                else WriteFile(entry, target, buffer);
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

    private static bool TryTarget(ZipArchiveEntry entry, string location, out string target, out bool isFolder,
        out string reason)
    {
        var name = entry.FullName;
        isFolder = name.EndsWith('/') || name.EndsWith('\\');
        var fileType = (entry.ExternalAttributes >> 16) & UnixFileTypeMask;
        var allowedType = isFolder ? UnixDirectory : UnixRegularFile;
        if (fileType != 0 && fileType != allowedType)
        {
            target = "";
            reason = isFolder ? "folder entry of another file type" : "not a regular file";
            return false;
        }
        return ConfinedPath.TryResolve(location, name, out target, out reason);
    }

    /// <summary>Creates or replaces the file; its folder must exist (a missing folder is an error).</summary>
    private static void WriteFile(ZipArchiveEntry entry, string target, byte[] buffer)
    {
        using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        using var data = entry.Open();
        int read;
        while ((read = data.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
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

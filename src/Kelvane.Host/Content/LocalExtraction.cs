using System.Collections;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Storage;
using Kelvane.Engine.Web;
using Kelvane.Engine.Routines;

namespace Kelvane.Content;

/// <summary>
/// Unpacks the home app's packages from the install package into the writable data directory, once per content
/// version of the install package. The marker ("MiniVersion" and the data directory's "mainapp.txt") is written
/// only when every package unpacked, so an extraction that failed or was cut off runs again in full at the next
/// launch. The outcome is reported in every case: completion, or the problem that keeps the launch from going on.
/// </summary>
public sealed class LocalExtraction
{
    public const string MiniVersionKey = "MiniVersion";
    public const string FileListName = "mainapp.txt";

    /// <summary>The home app's packages, in the order they are unpacked.</summary>
    public static readonly IReadOnlyList<string> Packages = ["lua.zip", "mainapp.zip", "mainappraw.zip"];

    private readonly string _installDir;
    private readonly string _dataDir;
    private readonly int _resVersion;
    private readonly PreferenceStore _preferences;
    private readonly EngineLog _log;
    private readonly bool _copyThroughWebRequests;

    /// <param name="installDir">The streaming-assets directory of the install package.</param>
    /// <param name="dataDir">The writable data directory.</param>
    /// <param name="copyThroughWebRequests">
    /// True on Android, where the install package's files are read through web requests only.
    /// </param>
    public LocalExtraction(string installDir, string dataDir, int resVersion, PreferenceStore preferences,
        EngineLog log, bool copyThroughWebRequests)
    {
        _copyThroughWebRequests = copyThroughWebRequests;
        _installDir = installDir.TrimEnd('/');
        _dataDir = dataDir.TrimEnd('/');
        _resVersion = resVersion;
        _preferences = preferences;
        _log = log;
    }

    /// <summary>True when the install package's content of this version is unpacked already.</summary>
    public bool IsCurrent =>
        File.Exists(DataFile(FileListName)) && _resVersion == _preferences.GetInt(MiniVersionKey);

    /// <summary>
    /// The extraction routine. Each package is copied, unpacked and removed with end-of-frame waits between the
    /// steps; <paramref name="onComplete"/> runs once at the end. When the content cannot be put in place (no
    /// install package, a package missing or damaged, a full disk) the first such problem goes to
    /// <paramref name="onFailed"/> instead, and the packages after it are left alone.
    /// </summary>
    public IEnumerator Run(Action onComplete, Action<InstallProblem> onFailed)
    {
        if (IsCurrent)
        {
            onComplete();
            yield break;
        }
        string? fileList = null;
        InstallProblem? problem = null;
        yield return ReadInstallText(FileListName, text => fileList = text, p => problem = p);
        foreach (var package in fileList is null ? [] : Packages)
        {
            var writable = DataFile(package);
            DeleteIfPresent(writable);
            yield return CopyFile(InstallFile(package), writable, p => problem = p);
            if (problem is null && !ZipUtility.TryUnzipFile(writable, _dataDir, out var failure, _log))
                problem = InstallProblem.Failed("unpacking " + package, _installDir, _dataDir, failure!);
            yield return new WaitForEndOfFrame();
            DeleteIfPresent(writable);
            yield return new WaitForEndOfFrame();
            if (problem is not null) break;
        }
        if (problem is null) WriteMarker(fileList!);
        else _log.Error("LocalExtraction: " + problem.Reason + " The install package content will be unpacked " +
                        "again at the next launch.");
        yield return new WaitForSeconds(0.1f);
        if (problem is null) onComplete();
        else onFailed(problem);
    }

    /// <summary>Makes the next launch unpack the install package again, whatever version was unpacked.</summary>
    public static void ForgetUnpacked(string dataDir, EngineLog log)
    {
        try
        {
            File.Delete(Path.Combine(dataDir, FileListName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("LocalExtraction: cannot delete " + FileListName + " in " + dataDir + ": " + e.Message);
        }
    }

    /// <summary>
    /// The list goes first and replaces the old one in one move; the version last. A run cut off in between leaves
    /// the old version number, so the next launch unpacks again.
    /// </summary>
    private void WriteMarker(string fileList)
    {
        var list = DataFile(FileListName);
        File.WriteAllText(list + ".tmp", fileList);
        File.Move(list + ".tmp", list, overwrite: true);
        _preferences.SetInt(MiniVersionKey, _resVersion);
        _preferences.Save();
    }

    /// <summary>Reads a text of the install package through a web request, as every platform can.</summary>
    private IEnumerator ReadInstallText(string name, Action<string> done, Action<InstallProblem> failed)
    {
        using var request = WebRequest.Get(InstallFile(name));
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError)
        {
            _log.Error("LocalExtraction: cannot read " + name + " from the install package (" + request.Error +
                       "); nothing is unpacked this launch");
            failed(InstallProblem.NoPackage(_installDir, request.Error ?? "not found"));
            yield break;
        }
        done(request.DownloadHandler!.Text ?? "");
    }

    /// <summary>
    /// Copies a package out of the install package (through a web request on Android, as a plain file elsewhere),
    /// then waits to the end of the frame. A missing or unreadable package, or a copy that cannot be written, is
    /// logged and goes to <paramref name="failed"/>.
    /// </summary>
    private IEnumerator CopyFile(string source, string destination, Action<InstallProblem> failed)
    {
        _log.Info("CopyFile: " + source);
        var problem = Guarded("copying " + Path.GetFileName(source),
            () => Directory.CreateDirectory(Path.GetDirectoryName(destination)!));
        if (problem is null)
        {
            if (_copyThroughWebRequests)
            {
                using var request = WebRequest.Get(source);
                yield return request.Send();
                problem = WriteReceived(request, source, destination);
                yield return null;
            }
            else problem = CopyPlainFile(source, destination);
        }
        yield return new WaitForEndOfFrame();
        if (problem is not null) failed(problem);
    }

    private InstallProblem? WriteReceived(WebRequest request, string source, string destination)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            _log.Error("LocalExtraction: cannot read " + source + " from the install package: " + request.Error);
            return InstallProblem.MissingPart(_installDir, Path.GetFileName(source));
        }
        return Guarded("copying " + Path.GetFileName(source),
            () => File.WriteAllBytes(destination, request.DownloadHandler!.Data ?? []));
    }

    private InstallProblem? CopyPlainFile(string source, string destination)
    {
        if (!File.Exists(source))
        {
            _log.Error("LocalExtraction: " + source + " is missing from the install package");
            return InstallProblem.MissingPart(_installDir, Path.GetFileName(source));
        }
        return Guarded("copying " + Path.GetFileName(source), () => File.Copy(source, destination, overwrite: true));
    }

    private InstallProblem? Guarded(string what, Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("LocalExtraction: " + what + " failed: " + e.Message);
            return InstallProblem.Failed(what, _installDir, _dataDir, e);
        }
    }

    private void DeleteIfPresent(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("LocalExtraction: cannot delete " + file + ": " + e.Message);
        }
    }

    private string DataFile(string name) => _dataDir + "/" + name;

    private string InstallFile(string name) => _installDir + "/" + name;
}

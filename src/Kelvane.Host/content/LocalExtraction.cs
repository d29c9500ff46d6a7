using System.Collections;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Storage;
using Kelvane.Engine.Routines;

namespace Kelvane.Content;

/// <summary>
/// Unpacks the home app's packages from the install package into the writable data directory, once per content
/// version of the install package. The marker ("MiniVersion" and the data directory's "mainapp.txt") is written
/// only when every package unpacked, so an extraction that failed or was cut off runs again in full at the next
/// launch. The outcome is reported in every case: the launch goes on, and the remote update may repair what is
/// missing.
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

    /// <param name="installDir">The streaming-assets directory of the install package.</param>
    /// <param name="dataDir">The writable data directory.</param>
    public LocalExtraction(string installDir, string dataDir, int resVersion, PreferenceStore preferences, EngineLog log)
    {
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
    /// steps; <paramref name="onComplete"/> runs once at the end, whatever happened.
    /// </summary>
    public IEnumerator Run(Action onComplete)
    {
        if (IsCurrent)
        {
            onComplete();
            yield break;
        }
        var fileList = ReadInstallText(FileListName);
        if (fileList is null)
        {
            yield return new WaitForSeconds(0.1f);
            onComplete();
            yield break;
        }
        var failed = new List<string>();
        foreach (var package in Packages)
        {
            var writable = DataFile(package);
            DeleteIfPresent(writable);
            var copied = CopyFile(InstallFile(package), writable);
            yield return new WaitForEndOfFrame();
            var unpacked = copied && ZipUtility.UnzipFile(writable, _dataDir, log: _log);
            yield return new WaitForEndOfFrame();
            DeleteIfPresent(writable);
            yield return new WaitForEndOfFrame();
            if (!unpacked) failed.Add(package);
        }
        if (failed.Count == 0) WriteMarker(fileList);
        else
            _log.Error("LocalExtraction: " + string.Join(", ", failed) + " did not unpack; the install package " +
                       "content will be unpacked again at the next launch");
        yield return new WaitForSeconds(0.1f);
        onComplete();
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

    private string? ReadInstallText(string name)
    {
        var source = InstallFile(name);
        try
        {
            return File.ReadAllText(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("LocalExtraction: cannot read " + name + " from the install package (" + e.Message +
                       "); nothing is unpacked this launch");
            return null;
        }
    }

    /// <summary>Copies a package out of the install package; a missing or unreadable one is logged and reported.</summary>
    private bool CopyFile(string source, string destination)
    {
        _log.Info("CopyFile: " + source);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            if (!File.Exists(source))
            {
                _log.Error("LocalExtraction: " + source + " is missing from the install package");
                return false;
            }
            File.Copy(source, destination, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("LocalExtraction: cannot copy " + source + ": " + e.Message);
            return false;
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

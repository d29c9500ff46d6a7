using System.Globalization;
using System.Text;

namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Puts a finished build in place: everything is written into a fresh folder beside the output, which then takes
/// the output's place, so a failed or interrupted build never leaves a half-built output. A stamp inside records the
/// sources' fingerprint and every file with its size; a later build with the same fingerprint and intact files
/// keeps the output as it is.
/// </summary>
public static class OutputWriter
{
    public static bool IsUpToDate(string outputPath, string fingerprint)
    {
        var stampPath = Path.Combine(outputPath, OutputLayout.Stamp);
        if (!File.Exists(stampPath)) return false;
        var lines = File.ReadAllLines(stampPath);
        if (lines.Length == 0 || lines[0] != fingerprint) return false;
        foreach (var line in lines.Skip(1))
        {
            var bar = line.LastIndexOf('|');
            if (bar < 0) return false;
            var file = new FileInfo(Path.Combine(outputPath, line[..bar]));
            if (!file.Exists || file.Length.ToString(CultureInfo.InvariantCulture) != line[(bar + 1)..]) return false;
        }
        return true;
    }

    /// <summary>
    /// True when the folder may be replaced: it does not exist, is empty, or holds an earlier build (its stamp). Any
    /// other folder is left alone rather than deleted.
    /// </summary>
    public static bool MayReplace(string outputPath) =>
        !Directory.Exists(outputPath) || !Directory.EnumerateFileSystemEntries(outputPath).Any()
        || File.Exists(Path.Combine(outputPath, OutputLayout.Stamp));

    public static void Replace(string outputPath, string fingerprint, SortedDictionary<string, byte[]> files)
    {
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(outputPath))!;
        Directory.CreateDirectory(parent);
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(outputPath));
        var staging = Path.Combine(parent, $".{name}.new-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(staging);
            foreach (var folder in files.Keys.Select(Path.GetDirectoryName).Distinct()) Directory.CreateDirectory(Path.Combine(staging, folder!));
            Parallel.ForEach(files, file => File.WriteAllBytes(Path.Combine(staging, file.Key), file.Value));
            File.WriteAllText(Path.Combine(staging, OutputLayout.Stamp), Stamp(fingerprint, files));
            Swap(staging, outputPath, parent, name);
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    private static void Swap(string staging, string outputPath, string parent, string name)
    {
        if (!Directory.Exists(outputPath))
        {
            Directory.Move(staging, outputPath);
            return;
        }
        var old = Path.Combine(parent, $".{name}.old-{Guid.NewGuid():N}");
        Directory.Move(outputPath, old);
        Directory.Move(staging, outputPath);
        Directory.Delete(old, recursive: true);
    }

    private static string Stamp(string fingerprint, SortedDictionary<string, byte[]> files)
    {
        var text = new StringBuilder(fingerprint).Append('\n');
        foreach (var (path, bytes) in files) text.Append(path).Append('|').Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }
}

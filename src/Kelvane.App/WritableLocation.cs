namespace Kelvane.App;

/// <summary>
/// Checks the places the program writes to before anything starts, so that a bad one ends the run with one line
/// saying what is wrong with which path instead of failing half way.
/// </summary>
internal static class WritableLocation
{
    /// <summary>
    /// Null when <paramref name="path"/> is a folder (made when missing) that this user can write in; otherwise
    /// what is wrong, naming <paramref name="what"/> and the path.
    /// </summary>
    public static string? CheckFolder(string what, string path)
    {
        if (File.Exists(path)) return $"{what} {path} is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{what} {path} cannot be created: {OneLine(e.Message)}";
        }
        try
        {
            // A probe file tells a read-only mount or a folder without write permission apart from a usable one.
            using var probe = new FileStream(Path.Combine(path, $".kelvane-probe-{Environment.ProcessId}"),
                FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{what} {path} is not writable: {OneLine(e.Message)}";
        }
        return null;
    }

    /// <summary>Null when <paramref name="path"/> can be opened for appending (its folder made when missing).</summary>
    public static string? CheckFile(string what, string path)
    {
        if (Directory.Exists(path)) return $"{what} {path} is a folder, not a file.";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var probe = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{what} {path} cannot be written: {OneLine(e.Message)}";
        }
        return null;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}

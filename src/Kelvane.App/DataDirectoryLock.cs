namespace Kelvane.App;

/// <summary>
/// Keeps other instances of the program out of a data directory while this one runs: two programs unpacking and
/// updating the same files corrupt them. The lock is the system's own exclusive lock on a file there, so it goes
/// with the process however it ends.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "kelvane.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="dataDirectory"/>, or null when another process holds it.</summary>
    public static DataDirectoryLock? TryTake(string dataDirectory)
    {
        try
        {
            return new DataDirectoryLock(new FileStream(Path.Combine(dataDirectory, FileName), FileMode.OpenOrCreate,
                FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}

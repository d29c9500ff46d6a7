namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Keeps two builds from writing one output at the same time (say the App's build and a test run): a lock file
/// beside the output, held open without sharing for the whole build. A second build waits for it.
/// </summary>
public sealed class OutputLock : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly FileStream _file;

    private OutputLock(FileStream file) => _file = file;

    /// <exception cref="IOException">Another build held the lock for longer than two minutes.</exception>
    public static OutputLock Acquire(string outputPath)
    {
        var parent = Path.GetDirectoryName(outputPath)!;
        Directory.CreateDirectory(parent);
        var path = Path.Combine(parent, $".{Path.GetFileName(outputPath)}.lock");
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            try
            {
                return new OutputLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
            catch (IOException e)
            {
                throw new IOException($"{outputPath}: another build has been writing here for {Patience.TotalMinutes} minutes", e);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}

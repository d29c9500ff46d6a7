namespace Kelvane.Engine.Logging;

/// <summary>Appends entries to a UTF-8 file, flushing each line so that a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        _writer = new StreamWriter(path, append: true, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) => _writer.WriteLine(LogLineFormat.Format(entry));

    public void Dispose() => _writer.Dispose();
}

namespace Kelvane.ContentBuilder.Build;

/// <summary>A build stopped by bad input: the file at fault (relative to the content folder) and why.</summary>
public sealed class ContentBuildException(string file, string reason, Exception? inner = null)
    : Exception($"{file}: {reason}", inner)
{
    public string File { get; } = file;
    public string Reason { get; } = reason;
}

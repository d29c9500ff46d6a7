namespace Kelvane.Engine.Assets;

/// <summary>
/// Malformed content: names the file and, where known, the field ("archive.json: assets[2].type: ...").
/// Loaders catch it and turn it into a logged error and a failure result.
/// </summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string file, string field, string reason, Exception? inner = null)
        : base(Compose(file, field, reason), inner)
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>The path of the field inside the file, or "" when the file as a whole is wrong.</summary>
    public string Field { get; }

    public string Reason { get; }

    private static string Compose(string file, string field, string reason) =>
        field.Length == 0 ? $"{file}: {reason}" : $"{file}: {field}: {reason}";
}

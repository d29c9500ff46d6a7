namespace Kelvane.Engine.Web;

/// <summary>The status line and headers of an answer.</summary>
internal sealed record ResponseHead(
    int StatusCode,
    string? ReasonPhrase,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    long? ContentLength);

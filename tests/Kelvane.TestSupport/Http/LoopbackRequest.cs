namespace Kelvane.TestSupport.Http;

/// <summary>One request the loopback server read: method, path (without the query), query (without "?"),
/// headers by name (case-insensitive; repeated names joined with ", ").</summary>
public sealed record LoopbackRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyDictionary<string, string> Headers);

namespace Kelvane.ContentBuilder.Build;

/// <summary>How a build ended. <see cref="Error"/> is set exactly when it failed; the output is then untouched.</summary>
public sealed record BuildResult
{
    public string? Error { get; init; }
    public bool Succeeded => Error is null;

    /// <summary>Nothing changed since the last build: the output was kept as it was.</summary>
    public bool UpToDate { get; init; }

    public TimeSpan Elapsed { get; init; }
    public int FileCount { get; init; }
    public int CacheHits { get; init; }
    public int CacheMisses { get; init; }

    /// <summary>The file-list public key written into the install package (base64 SubjectPublicKeyInfo).</summary>
    public string PublicKey { get; init; } = "";
}

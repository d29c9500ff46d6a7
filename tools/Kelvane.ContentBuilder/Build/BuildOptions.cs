namespace Kelvane.ContentBuilder.Build;

/// <summary>What to build and where. <see cref="CachePath"/> defaults to the output folder's path + ".cache".</summary>
public sealed record BuildOptions(string ContentPath, string OutputPath)
{
    public string? CachePath { get; init; }

    /// <summary>The signing key file; null uses <c>KELVANE_SIGNING_KEY</c> or the development key.</summary>
    public string? SigningKeyPath { get; init; }

    /// <summary>Build even when the output is up to date with the sources.</summary>
    public bool Force { get; init; }
}

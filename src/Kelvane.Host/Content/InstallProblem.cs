namespace Kelvane.Content;

/// <summary>Why the install package's content could not be put in place, and what the user can do about it.</summary>
public sealed record InstallProblem(string Reason, string Advice)
{
    private const string Rebuild = "Reinstall Kelvane or build it again (dotnet build); a folder given with " +
                                   "--install must hold a built install package.";

    /// <summary>The install package's file list cannot be read: there is no install package there.</summary>
    public static InstallProblem NoPackage(string installDir, string detail) =>
        new($"There is no install package at {installDir}: its {LocalExtraction.FileListName} cannot be read ({detail}).",
            Rebuild);

    public static InstallProblem MissingPart(string installDir, string package) =>
        new($"The install package at {installDir} lacks {package}.", Rebuild);

    /// <summary>A failure writing into the data directory (a full disk) or reading the package (damaged).</summary>
    public static InstallProblem Failed(string what, string installDir, string dataDir, Exception failure)
    {
        if (DiskFull.Caused(failure))
            return new($"The disk is full: {what} into {dataDir} stopped ({failure.Message}).",
                $"Free some space on the disk of {dataDir}, then start Kelvane again.");
        if (failure is UnauthorizedAccessException)
            return new($"{what} into {dataDir} is not allowed ({failure.Message}).",
                $"Make {dataDir} writable for this user (or give --data another folder), then start Kelvane again.");
        return new($"The install package at {installDir} is damaged: {what} failed ({failure.Message}).", Rebuild);
    }
}

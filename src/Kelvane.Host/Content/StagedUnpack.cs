using System.Collections.Concurrent;

namespace Kelvane.Content;

/// <summary>
/// How a package is unpacked into a staging folder: which entries its owner may carry, where folders count as
/// existing (the destination, since the staging folder starts empty), which disk writes, and the MD5 of every
/// file written, keyed by entry name. Filled on the unpacking threads.
/// </summary>
internal sealed class StagedUnpack(Func<string, bool, string?> refusal, string destination, ContentDisk disk)
{
    /// <summary>Why an entry (name, is a folder) may not be unpacked, or null.</summary>
    public Func<string, bool, string?> Refusal { get; } = refusal;

    public ContentDisk Disk { get; } = disk;

    public ConcurrentDictionary<string, string> Digests { get; } = new(StringComparer.Ordinal);

    /// <summary>A folder of the staging tree whose counterpart at the destination exists already.</summary>
    public bool FolderExistsAtDestination(string stagingRoot, string folder) =>
        Directory.Exists(Path.Combine(destination, Path.GetRelativePath(stagingRoot, folder)));
}

using System.IO.Compression;
using System.Security.Cryptography;

namespace Kelvane.Content;

/// <summary>What an entry of a content package may be, and where it lands.</summary>
internal static class ZipEntryRules
{
    private const int UnixFileTypeMask = 0xF000;
    private const int UnixDirectory = 0x4000;
    private const int UnixRegularFile = 0x8000;

    /// <summary>
    /// Resolves the entry's target under <paramref name="location"/>. Refused: names that could leave it, and
    /// entries whose type bits say link, device, pipe or socket (entries without type bits count as regular).
    /// </summary>
    public static bool TryTarget(ZipArchiveEntry entry, string location, out string target, out bool isFolder,
        out string reason)
    {
        var name = entry.FullName;
        isFolder = name.EndsWith('/') || name.EndsWith('\\');
        var fileType = (entry.ExternalAttributes >> 16) & UnixFileTypeMask;
        var allowedType = isFolder ? UnixDirectory : UnixRegularFile;
        if (fileType != 0 && fileType != allowedType)
        {
            target = "";
            reason = isFolder ? "folder entry of another file type" : "not a regular file";
            return false;
        }
        return ConfinedPath.TryResolve(location, name, out target, out reason);
    }

    public static string Refusal(ZipArchiveEntry entry, string reason) =>
        "refused entry '" + LogSafe.Text(entry.FullName) + "': " + reason;

    /// <summary>
    /// Creates or replaces the file; its folder must exist (a missing folder is an error). With <paramref
    /// name="digest"/> the MD5 of the bytes written is computed on the way and returned (lowercase hexadecimal).
    /// </summary>
    public static string? WriteFile(ZipArchiveEntry entry, string target, byte[] buffer, ContentDisk disk,
        bool digest = false)
    {
        using var output = disk.Create(target);
        using var data = entry.Open();
        using var md5 = digest ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        int read;
        while ((read = data.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
            md5?.AppendData(buffer, 0, read);
        }
        return md5 is null ? null : Convert.ToHexStringLower(md5.GetHashAndReset());
    }
}

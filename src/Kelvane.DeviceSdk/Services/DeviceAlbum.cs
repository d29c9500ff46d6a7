namespace Kelvane.DeviceSdk.Services;

/// <summary>The album (SD card) folder: where saved images go and where "picked" images come from.</summary>
internal sealed class DeviceAlbum(string folder)
{
    private static readonly string[] s_imageExtensions = [".png", ".jpg", ".jpeg"];

    public string Folder { get; } = folder;

    /// <summary>
    /// The first image file directly in the folder by ordinal name order: a regular file (no link, no directory)
    /// ending in .png, .jpg or .jpeg; null when there is none or the folder is missing.
    /// </summary>
    public string? FirstImage()
    {
        try
        {
            if (!Directory.Exists(Folder)) return null;
            return new DirectoryInfo(Folder).EnumerateFiles()
                .Where(f => f.LinkTarget is null && s_imageExtensions.Contains(f.Extension.ToLowerInvariant()))
                .Select(f => f.FullName)
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

using System.Globalization;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Messaging;

namespace Kelvane;

public sealed partial class InternalSDKManagerScript
{
    public const string SavedSuccessfully = "saved successfully";
    public const string SavedFailed = "saved failed";

    /// <summary>
    /// Writes the first <paramref name="length"/> bytes as a PNG file in <paramref name="dir"/> under the album
    /// (SD card) folder, named by the local time; a name already taken gets "_1", "_2", ... Tells the receiver
    /// "OnSaveImageSuccessed" or "OnSaveImageFailed". <paramref name="dir"/> must stay inside the album folder.
    /// </summary>
    /// <returns>The path written, or null when nothing was written.</returns>
    public string? saveToAlbum(byte[]? bytes, int length, string dir)
    {
        var path = TryWriteAlbumFile(bytes, length, dir);
        if (path is null)
        {
            NamedMessages.Send(ReceiverName, "OnSaveImageFailed", SavedFailed);
            return null;
        }
        refreshDCIM(path);
        NamedMessages.Send(ReceiverName, "OnSaveImageSuccessed", SavedSuccessfully);
        return path;
    }

    private string? TryWriteAlbumFile(byte[]? bytes, int length, string dir)
    {
        var log = GameEngine.Current.Log;
        var root = getSDCardPath();
        // No bytes to write is a failure: an empty picture in the album helps nobody.
        if (bytes is null || length <= 0 || length > bytes.Length || root.Length == 0) return null;
        if (!ConfinedPath.TryResolve(root, dir, out var folder, out var reason))
        {
            log.Warning($"saveToAlbum>> refused folder: {reason}");
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = GameEngine.Current.Clock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, stamp + ".png");
            for (var n = 1; File.Exists(path); n++) path = Path.Combine(folder, $"{stamp}_{n}.png");
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            file.Write(bytes, 0, length);
            return path;
        }
        catch (IOException ex)
        {
            log.Warning($"saveToAlbum>> write failed: {ex.Message}");
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            log.Warning($"saveToAlbum>> write failed: {ex.Message}");
            return null;
        }
    }
}

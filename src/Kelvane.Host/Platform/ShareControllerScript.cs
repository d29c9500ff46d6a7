using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>Sharing through the SDK's mail-and-picture intent, and saving images to the album.</summary>
[LuaBound]
public sealed class ShareControllerScript(InternalSDKManagerScript internalSdk)
{
    public void ShareToAll(string message, string image) => internalSdk.sendEmailAndFilePic("", message, image);

    public void ShareToFacebook(string message, string image) => internalSdk.sendEmailAndFilePic("", message, image);

    public void ShareToTwitter(string message, string image) => internalSdk.sendEmailAndFilePic("", message, image);

    public void ShareToEmail(string subject, string message, string image) =>
        internalSdk.sendEmailAndFilePic(subject, message, image);

    /// <summary>Saves an image to the album as <see cref="InternalSDKManagerScript.saveToAlbum"/>; the path written, or null.</summary>
    public string? SaveImage(string dir, byte[] bytes, int length) => internalSdk.saveToAlbum(bytes, length, dir);
}

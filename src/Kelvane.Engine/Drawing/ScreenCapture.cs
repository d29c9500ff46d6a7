using Kelvane.Engine.Assets;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>Screenshots of the screen frame.</summary>
[LuaBound]
public static class ScreenCapture
{
    /// <summary>Writes a PNG of this frame, once it is drawn, to <paramref name="filename"/>; failures are logged.</summary>
    public static void CaptureScreenshot(string filename) => Graphics.Current.RequestScreenshot(filename);

    /// <summary>The last drawn frame as a texture; null (logged) without a backend that produces pixels.</summary>
    public static Texture2D? CaptureScreenshotAsTexture() => Graphics.Current.ReadPixels(null);
}

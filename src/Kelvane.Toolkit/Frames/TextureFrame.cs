using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Frames;

/// <summary>
/// One frame of a packed atlas. <see cref="rect"/> is the trimmed image as it lies in the atlas (pixels, origin at
/// the atlas's top left; a rotated frame is stored turned a quarter counter-clockwise, so its width and height
/// there are the picture's height and width). <see cref="frameSize"/> holds the trim offsets (x, y) and the
/// untrimmed size (width, height).
/// </summary>
[LuaBound]
public sealed class TextureFrame
{
    public string name = "";
    public Rect rect;
    public Rect frameSize;
    public Material? material;
    /// <summary>Atlas width and height in pixels.</summary>
    public Vector2 atlasTextureSize;
    public bool isRotated;

    /// <summary>The trimmed picture's width and height upright (those of <see cref="rect"/>, swapped when rotated).</summary>
    public Vector2 uprightSize => isRotated ? new(rect.Height, rect.Width) : new(rect.Width, rect.Height);

    /// <summary>
    /// Where the trimmed picture sits against the untrimmed frame, in pixels. Measured upright, so a rotated
    /// frame is placed like the same frame stored unturned.
    /// </summary>
    public Vector3 frameOffset
    {
        get
        {
            var size = uprightSize;
            return new Vector3((size.X - frameSize.Width) * 0.5f - frameSize.X, frameSize.Y + (frameSize.Height - size.Y) * 0.5f, 0f);
        }
    }
}

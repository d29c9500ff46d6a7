using System.Numerics;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// One view drawn into one target. <see cref="ViewProjection"/> maps world points to clip space in the
/// column-vector convention (clip = M x p), the layout GPUs and the backend take as it is.
/// </summary>
/// <param name="Target">The render texture drawn into; null for the screen frame.</param>
/// <param name="Name">The camera's object name, or "overlay" for the screen-space pass.</param>
public readonly record struct RenderPass(
    string Name, RenderTexture? Target, int Width, int Height, Matrix4x4 ViewProjection, bool Clear, Color Background);

using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Drawing;

/// <summary>Consecutive quads sharing texture, shader and sorting layer: one draw call.</summary>
public readonly record struct DrawBatch(Texture2D Texture, ShaderKind Shader, int LayerValue, int FirstQuad, int QuadCount);

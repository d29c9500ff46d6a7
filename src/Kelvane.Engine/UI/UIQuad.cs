using System.Numerics;

namespace Kelvane.Engine.UI;

/// <summary>One quad of a graphic: corners bottom left, top left, top right, bottom right (local space) and their texture coordinates.</summary>
public readonly record struct UIQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3, Color Color);

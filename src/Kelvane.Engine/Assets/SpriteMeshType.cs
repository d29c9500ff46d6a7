namespace Kelvane.Engine.Assets;

/// <summary>The mesh a sprite is drawn with; the engine always draws the full rectangle.</summary>
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}

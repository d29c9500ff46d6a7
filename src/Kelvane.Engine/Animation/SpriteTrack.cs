using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Animation;

/// <summary>Sprite keys of a clip for the sprite renderer or UI image at <see cref="Path"/>.</summary>
[LuaBound]
public sealed record SpriteTrack(string Path, IReadOnlyList<SpriteKey> Keys);

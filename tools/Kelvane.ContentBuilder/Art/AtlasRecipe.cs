namespace Kelvane.ContentBuilder.Art;

/// <summary>An art recipe: the sprites of one atlas and the transparent gap kept between them.</summary>
public sealed record AtlasRecipe(int Padding, IReadOnlyList<SpriteRecipe> Sprites);

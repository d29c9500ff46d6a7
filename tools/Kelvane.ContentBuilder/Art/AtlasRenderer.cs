/*
 * Packs first, then draws each sprite on its own canvas and copies it to its placement. The same
 * placements go into the sheet, which keeps image and sheet in step.
 */
namespace Kelvane.ContentBuilder.Art;

/// <summary>Draws every sprite of a recipe and packs them into one PNG with its "TextureAtlas" sheet.</summary>
public static class AtlasRenderer
{
    public static (byte[] Png, byte[] Xml) Render(AtlasRecipe recipe, string imageName)
    {
        if (recipe.Sprites.Count == 0) throw new FormatException("the recipe has no sprites");
        var (width, height, placements) = AtlasPacker.Pack(recipe.Sprites, recipe.Padding);
        var atlas = new Canvas(width, height);
        var byName = recipe.Sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var drawn = new Canvas[placements.Count];
        // Each index writes only its own slot and Draw makes a new canvas, so the iterations need
        // no lock.
        Parallel.For(0, placements.Count, i => drawn[i] = byName[placements[i].Name].Draw());
        for (var i = 0; i < placements.Count; i++) drawn[i].CopyTo(atlas, placements[i].X, placements[i].Y);
        return (PngEncoder.Encode(atlas), TextureAtlasXml.Write(imageName, width, height, placements));
    }
}

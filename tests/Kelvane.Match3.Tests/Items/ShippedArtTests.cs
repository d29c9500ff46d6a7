using System.Text.Json;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Bonuses;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Level;

namespace Kelvane.Match3.Tests.Items;

/// <summary>
/// The art the home app ships covers every name the game asks for, and the level scene hands every one of them to
/// the game: a piece, layer, effect or goal icon whose sprite is missing would be drawn as nothing.
/// </summary>
public sealed class ShippedArtTests
{
    private static readonly string Content = Path.Combine(ShippedLevelTests.RepositoryRoot(), "content", "mainapp", "archives");

    /// <summary>The effects the game places, by their pool tags.</summary>
    private static readonly string[] EffectTags =
    [
        BonusEffects.StripeTag, BonusEffects.LightningTag, BonusEffects.BurstTag, BonusEffects.TrailTag,
        "FireworkSplash", "FireworkSplashMulticolor", "_ExplosionAround", "Prefabs/Effects/Replace",
    ];

    /// <summary>Every name the game asks the art for: pieces by colour, each block kind's layers as far as the shipped levels stack them, effects and decorations.</summary>
    private static IEnumerable<string> NamesTheGameAsksFor()
    {
        foreach (var template in ItemTemplateSettings.Shipped.templates)
            if (template.type is not (ItemsTypes.HIDE_SLOT or ItemsTypes.INIT_EMPTY))
                foreach (var name in ItemFactory.SpriteNamesOf(template)) yield return name;
        foreach (var kind in BlockSettings.Templates.Keys) yield return Square.LayerSpriteName(kind, 0);
        foreach (var tag in EffectTags) yield return ItemFactory.EffectSpriteName(tag);
        yield return "marmalade_fly";
        yield return "border";
        yield return "teleport_in";
        yield return "teleport_out";
        // The score goal's icon in the goal panel.
        yield return "stars";
    }

    [Fact]
    public void The_game_atlas_draws_every_name_the_game_asks_for_and_the_level_scene_hands_them_all_over()
    {
        var drawn = SpriteNames("game.atlas.json");
        var asked = NamesTheGameAsksFor().Distinct().ToList();
        // The score goal's star comes from the map's sheet; every other name is the game atlas's sprite of that name.
        AssertNone(asked.Where(n => n != "stars").Except(drawn), "the game asks for sprites the atlas does not draw");

        var art = PieceArtAssets(Path.Combine(Content, "mainapp_honey", "Honey.scene.json"));
        var handed = art.Keys.ToHashSet();
        AssertNone(asked.Except(handed), "the level scene's PieceArt does not hand over");
        AssertNone(art.Values.Except(drawn.Union(SpriteNames("map.atlas.json"))), "the level scene's PieceArt names sprites no atlas draws");
        var upperLayers = drawn.Where(n => n.StartsWith("block_", StringComparison.Ordinal) && char.IsAsciiDigit(n[^1]));
        AssertNone(upperLayers.Except(handed), "the level scene's PieceArt does not hand over the upper layers");
    }

    private static void AssertNone(IEnumerable<string> names, string what)
    {
        var list = names.ToList();
        Assert.True(list.Count == 0, what + ": " + string.Join(", ", list));
    }

    private static HashSet<string> SpriteNames(string atlasFile)
    {
        using var atlas = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Content, "comm", atlasFile)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return atlas.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet();
    }

    /// <summary>The PieceArt's names, each with the asset of the sprite it hands over.</summary>
    private static Dictionary<string, string> PieceArtAssets(string scene)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(scene));
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        void Walk(JsonElement node)
        {
            if (node.TryGetProperty("components", out var components))
                foreach (var component in components.EnumerateArray())
                    if (component.GetProperty("type").GetString() == nameof(PieceArt))
                        foreach (var (name, sprite) in component.GetProperty("names").EnumerateArray().Zip(component.GetProperty("sprites").EnumerateArray()))
                            names[name.GetString()!] = sprite.GetProperty("asset").GetString()!;
            if (node.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray()) Walk(child);
        }
        Walk(document.RootElement);
        return names;
    }
}

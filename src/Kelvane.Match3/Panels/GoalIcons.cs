using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine;
using Kelvane.Engine.Assets;

namespace HoneyDrops.Scripts.Panels;

/// <summary>
/// The icon of a goal template: the game's art when it names one ("item_" + colour for pieces of a colour, the
/// template's name in lower case otherwise, "stars" for the score goal), else a tinted shape: a disc in the piece
/// colour, a rounded square for block layers, a gold disc for anything else.
/// </summary>
internal static class GoalIcons
{
    /// <summary>The name of the icon of the score goal, which has no template.</summary>
    public const string StarsName = "Stars";

    private static readonly Color[] s_pieceColours =
    [
        new(0.93f, 0.26f, 0.26f), new(0.98f, 0.66f, 0.16f), new(0.36f, 0.8f, 0.3f),
        new(0.25f, 0.56f, 0.96f), new(0.66f, 0.38f, 0.92f), new(0.97f, 0.45f, 0.72f),
    ];

    private static readonly Color s_block = new(0.72f, 0.55f, 0.38f);
    private static readonly Color s_gold = new(1f, 0.84f, 0.25f);

    public static (Sprite Sprite, Color Tint) For(string template, GameEngine engine)
    {
        if (PieceColour(template) is { } colour)
        {
            if (ItemFactory.findSprite("item_" + colour) is { } piece) return (piece, Color.White);
            return (ShapeSprites.Disc(engine), s_pieceColours[colour % s_pieceColours.Length]);
        }
        if (ItemFactory.findSprite(template.ToLowerInvariant()) is { } art) return (art, Color.White);
        return Enum.TryParse<SquareTypes>(template, out _)
            ? (ShapeSprites.RoundedSquare(engine), s_block)
            : (ShapeSprites.Disc(engine), s_gold);
    }

    /// <summary>The colour code of an "Item" + colour template, or null for any other.</summary>
    private static int? PieceColour(string template) =>
        template.StartsWith("Item", StringComparison.Ordinal)
        && int.TryParse(template.AsSpan(4), global::System.Globalization.NumberStyles.None, global::System.Globalization.CultureInfo.InvariantCulture, out var colour)
            ? colour
            : null;
}

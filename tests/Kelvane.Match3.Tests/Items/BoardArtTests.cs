/*
 * Checks which sprite each part of a built board shows. The constructor puts Find in place of the
 * process-wide ItemFactory.findSprite before the test builds its board. Find makes one sprite per
 * requested name and keeps it in _art, and NameOf goes back from a shown sprite to that name.
 * Dispose puts the earlier hook back.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Items;

/// <summary>A board in play takes its looks from the installed art: pieces by kind and colour, block layers, borders and teleport marks.</summary>
[Collection(PieceArtCollection.Name)]
public sealed class BoardArtTests : IDisposable
{
    /// <summary>The block art drawn here; other block names are missing, every piece and mark name is drawn.</summary>
    private static readonly HashSet<string> DrawnBlocks = ["block_boxblock", "block_boxblock_2", "block_sugarsquare", "block_sugarsquare_2"];

    private readonly Match3World _world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the hook as it was before
    /// Find replaced it.
    /// </summary>
    private readonly Func<string, Sprite?> _before = ItemFactory.findSprite;
    /// <summary>
    /// All sprites are cut from the same texture, so only the object reference tells them apart;
    /// keeping one per name makes the lookup in NameOf unambiguous.
    /// </summary>
    private readonly Dictionary<string, Sprite> _art = [];
    private readonly Texture2D _texture = new(4, 4);

    // The sprite hook is process-wide and other test classes build pieces in parallel: only this test's thread uses this art.
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public BoardArtTests() => ItemFactory.findSprite = Find;

    public void Dispose()
    {
        ItemFactory.findSprite = _before;
        _world.Dispose();
    }

    [Fact]
    public void Pieces_layers_borders_and_teleports_show_the_art_named_for_them()
    {
        var level = Levels.Plain(4, 4)
            .With(0, 0, b => b.item = new ItemForEditor { ItemType = ItemsTypes.HORIZONTAL_STRIPED, Color = 3 })
            .With(1, 0, b => b.item = new ItemForEditor { ItemType = ItemsTypes.MULTICOLOR })
            .With(2, 0, b => b.item = new ItemForEditor { ItemType = ItemsTypes.BALLON })
            .With(0, 2, b => { b.block = SquareTypes.BoxBlock; b.blockLayer = 2; })
            .With(1, 2, b => { b.block = SquareTypes.SugarSquare; b.blockLayer = 3; })
            .With(3, 1, b => b.direction = new Vector2(0, 1))
            .With(0, 1, b => { b.obstacle = SquareTypes.WireBlock; b.obstacleLayer = 1; })
            .With(2, 1, b => b.teleportCoordinatesLinked = new HoneyDrops.Scripts.Core.Vector2Int(2, 3))
            .With(2, 3, b => b.direction = new Vector2(-1, 0));
        var board = _world.Board(level);

        var striped = board.GetSquare(0, 0)!.Item!;
        // The expected name uses the colour the built piece really has, not the 3 written in the
        // level.
        Assert.Equal("horizontal_striped_" + striped.color, NameOf(striped.GetSpriteRenderer()!.Sprite));
        Assert.Equal("multicolor", NameOf(board.GetSquare(1, 0)!.Item!.GetSpriteRenderer()!.Sprite));
        Assert.Equal("ballon", NameOf(board.GetSquare(2, 0)!.Item!.GetSpriteRenderer()!.Sprite));
        var plain = board.GetSquare(3, 3)!.Item!;
        Assert.Equal("item_" + plain.color, NameOf(plain.GetSpriteRenderer()!.Sprite));

        Assert.Equal(["block_boxblock", "block_boxblock_2"], LayerArt(board.GetSquare(0, 2)!));
        // The cell has three layers but DrawnBlocks holds only two sugar square images, so the
        // third layer must fall back to the second image.
        Assert.Equal(["block_sugarsquare", "block_sugarsquare_2", "block_sugarsquare_2"], LayerArt(board.GetSquare(1, 2)!));

        var caged = board.GetSquare(0, 1)!;
        // A wire obstacle must be drawn over the piece it cages, while even the top layer of a
        // block stays at or below the sorting order of pieces.
        Assert.True(caged.subSquares.Single().GetComponent<SpriteRenderer>()!.SortingOrder > caged.Item!.GetSpriteRenderer()!.SortingOrder);
        Assert.True(board.GetSquare(1, 2)!.subSquares[2].GetComponent<SpriteRenderer>()!.SortingOrder <= ItemFactory.PieceSortingOrder);

        // This cell flows up beside cells that flow down, and opposed flows are separated by a
        // border.
        Assert.Equal("border", NameOf(board.GetSquare(3, 1)!.border!.GetComponent<SpriteRenderer>()!.Sprite));
        var leave = board.GetSquare(2, 1)!.teleportEffect!;
        var arrive = board.GetSquare(2, 3)!.teleportEffect!;
        Assert.Equal(("teleport_in", "teleport_out"), (NameOf(leave.GetComponent<SpriteRenderer>()!.Sprite), NameOf(arrive.GetComponent<SpriteRenderer>()!.Sprite)));
        // The mark turns with its cell's flow: the origin keeps the default downward flow and
        // angle 0, while the destination flows left, a quarter turn clockwise from down, which
        // reads as 270.
        Assert.Equal(0f, leave.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(270f, arrive.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Null(board.GetSquare(1, 1)!.teleportEffect);
    }

    private Sprite? Find(string name)
    {
        // Other threads leave before _art is touched, so the plain dictionary is used by one
        // thread only and parallel tests keep the hook they had.
        if (Environment.CurrentManagedThreadId != _thread) return _before(name);
        if (name.StartsWith("block_", StringComparison.Ordinal) && !DrawnBlocks.Contains(name)) return null;
        if (!_art.TryGetValue(name, out var sprite)) _art[name] = sprite = Sprite.Create(_texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        return sprite;
    }

    /// <summary>
    /// A null sprite, or one Find did not make, matches no entry; the default pair then has a null
    /// key, so the result is null.
    /// </summary>
    private string? NameOf(Sprite? sprite) => _art.FirstOrDefault(a => ReferenceEquals(a.Value, sprite)).Key;

    private List<string?> LayerArt(Square cell) => [.. cell.subSquares.Select(layer => NameOf(layer.GetComponent<SpriteRenderer>()!.Sprite))];
}

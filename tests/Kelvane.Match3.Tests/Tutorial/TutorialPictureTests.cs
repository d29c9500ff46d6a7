/*
 * Renders one frame of tutorial 1 on a 5 by 5 board and checks single pixels of it. The pieces get
 * plain coloured discs, a camera is centred on the board, and the goal and its panel are set up
 * before the step opens. Because the piece colours are known, one colour channel is enough to tell
 * a dimmed piece, a lit piece and the hand apart.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Panels;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using HoneyDrops.Scripts.Tutorial;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Tutorial;

/// <summary>What a tutorial step and the goal panel look like, drawn by the engine's CPU renderer.</summary>
public sealed class TutorialPictureTests
{
    /// <summary>
    /// Indexed by a piece's color value, so it needs an entry for each of the board's colours, 0 to
    /// 4.
    /// </summary>
    private static readonly Color[] s_colours = [new(0.9f, 0.2f, 0.2f), new(1, 0.7f, 0.1f), new(0.3f, 0.8f, 0.3f), new(0.2f, 0.5f, 1), new(0.7f, 0.4f, 0.9f)];

    [Fact]
    public void A_step_dims_the_board_but_its_pieces_and_shows_the_hint_box_the_hand_and_the_goal_bar()
    {
        using var board = new PlayBoard(3, ["1 2 3 4 1", "2 3 4 1 2", "3 1 0 2 3", "4 0 1 3 4", "1 0 2 4 1"]);
        var engine = board.Test.Engine;
        foreach (var item in board.Board.GetItems())
        {
            item.sprRenderer[0].Sprite = ShapeSprites.Disc(engine);
            item.sprRenderer[0].Color = s_colours[item.color];
        }
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Cell (2, 2) is the middle of the board. OrthographicSize is half the visible height, so
        // 10 units fit from top to bottom.
        camera.Transform.Position = board.At(2, 2).Transform.Position with { Z = -10 };
        camera.OrthographicSize = 5;
        camera.BackgroundColor = new Color(0.08f, 0.08f, 0.12f);
        board.Level.levelData!.selectedTutorial = 1;
        var goal = new CollectItems { subTargetContainers = [new SubTargetContainer { targetPrefab = "Item0", count = 12 }] };
        goal.InitTarget();
        board.Level.levelData.targetObject = goal;
        var panel = GoalPanel.Show();
        new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        board.Test.RunFrame();
        board.Level.gameStatus = GameState.Tutorial;
        board.Test.RunFrame();

        Graphics.For(engine).Backend = new SoftwareRenderBackend();
        board.Test.RunFrame();
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;

        Color32 At(int col, int row)
        {
            var screen = camera.WorldToScreenPoint(board.At(col, row).Transform.Position);
            return frame.GetPixel32((int)screen.X, (int)screen.Y);
        }
        Assert.True(At(1, 3).R > 200, "a piece of the step keeps its colour: " + At(1, 3));
        // This piece has colour 1, whose green of 0.7 is about 178 of 255, so a value under 100
        // shows the overlay above it.
        Assert.True(At(0, 0).G < 100, "a piece outside the step is dimmed: " + At(0, 0));
        // The red piece has a green of 0.2, about 51, so a value above 200 has to come from the
        // hand drawn over it.
        Assert.True(At(2, 2).G > 200, "the hand rests on the piece to move (a red one): " + At(2, 2));
        var box = frame.GetPixel32(60, 90);
        Assert.True(box.B > box.G && box.B > 30, "the hint box is drawn at the bottom: " + box);
        // Pixel rows count up from the bottom, so this point lies 60 pixels below the panel's top
        // margin on a screen 1280 high.
        var bar = frame.GetPixel32(360, 1280 - (int)panel.topMargin - 60);
        Assert.True(bar.B > 30, "the goal bar is drawn at the top: " + bar);
    }
}

/*
 * Starts each shipped level that names a tutorial in a game world and follows the tutorial to its
 * end with pointer input. For each step the test waits until it opens, asks TutorialManager for
 * the piece and direction, and plays them as a swipe or a double tap. Steps are numbered by how
 * many are left, so the loop counts down together with stepCount. The input helpers run frames
 * after each change, so that the game handles a press before its release.
 */
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Tutorial;
using Kelvane.Engine.Input;
using Kelvane.Match3.Tests.Level;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Tutorial;

/// <summary>The shipped levels that name a tutorial, played through it by following each step's hand.</summary>
public sealed class ShippedTutorialTests
{
    public static TheoryData<string> TutorialLevels()
    {
        var data = new TheoryData<string>();
        // A level is picked when a line of its source begins with the word tutorial and a space.
        // Paths are kept relative to the repository root, which makes them short test names.
        foreach (var file in ShippedLevelTests.ShippedFiles())
            if (File.ReadLines(file).Any(l => l.StartsWith("tutorial ", StringComparison.Ordinal)))
                data.Add(Path.GetRelativePath(ShippedLevelTests.RepositoryRoot(), file));
        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void Every_step_of_a_shipped_tutorial_level_shows_its_pieces_and_takes_the_move_its_hand_shows(string file)
    {
        using var world = new Match3World();
        var (number, json) = ShippedLevelTests.Read(file);
        world.SaveLevelArchive(number, json);
        // The saved archive and the OpenLevel number must both be in place before the state
        // changes to PrepareGame, which starts the loading.
        world.Test.Engine.Preferences.SetInt("OpenLevel", number);
        world.Manager.gameStatus = GameState.PrepareGame;
        Assert.True(world.Test.RunUntil(() => world.Shell.Calls.Contains("open PrePlay"), 5));
        var tutorial = Assert.IsType<TutorialManager>(TutorialManager.THIS);
        world.Manager.gameStatus = GameState.Tutorial;
        var steps = TutorialSteps.StepsOf(world.Manager.levelData!.selectedTutorial);

        for (var step = steps; step > 0; step--)
        {
            Assert.True(world.Test.RunUntil(() => tutorial.showed && world.Manager.GameStatus == GameState.Tutorial, 10), $"step {step} opens");
            Assert.Equal(step, tutorial.stepCount);
            Assert.True(tutorial.InputLimited, $"step {step}: its move can be made on the board");
            var tip = tutorial.GetTipItem()!;
            // A zero direction stands for a step that is done by a double tap on the piece instead
            // of a swipe.
            if (tutorial.GetVDirection() == Vector3.Zero) DoubleTap(world, tip);
            else Swipe(world, tip, tutorial.GetVDirection());
            // The move is taken when the input limit is lifted, but the next step counts from when
            // stepCount drops by one, so the two are awaited separately.
            Assert.True(world.Test.RunUntil(() => !tutorial.InputLimited, 2), $"step {step}: the move is taken");
            Assert.True(world.Test.RunUntil(() => tutorial.stepCount == step - 1, 15), $"step {step}: the move settles");
        }
        // The tutorial hands the level back to play (level 7's tutorial moves happen to win it outright).
        Assert.NotEqual(GameState.Tutorial, world.Manager.GameStatus);
        Assert.False(world.Manager.tutorialTime);
        Assert.DoesNotContain(world.Test.Logs.Entries, e => e.Type == Kelvane.Engine.Logging.LogType.Exception);
    }

    private static InputInjector Input(Match3World world) => InputSystem.For(world.Test.Engine).Injector;

    private static void Press(Match3World world, Vector3 at)
    {
        Input(world).MovePointer(new Vector2(at.X, at.Y));
        Input(world).PressButton(0);
        world.Test.RunFrame();
    }

    private static void Release(Match3World world)
    {
        Input(world).ReleaseButton(0);
        world.Test.RunFrame();
    }

    private static void Swipe(Match3World world, Item tip, Vector3 direction)
    {
        var at = tip.Transform.Position;
        Press(world, at);
        // The direction is added in world units, so positive Y is up. The button stays down for
        // two frames, which lets the drag be handled before the release.
        Input(world).MovePointer(new Vector2(at.X + direction.X, at.Y + direction.Y));
        world.Test.RunFrames(2);
        Release(world);
    }

    private static void DoubleTap(Match3World world, Item tip)
    {
        var at = tip.Transform.Position;
        Press(world, at);
        Release(world);
        // The short gap keeps the taps close enough together to count as one double tap.
        world.Test.RunSeconds(0.1);
        Press(world, at);
        Release(world);
    }
}

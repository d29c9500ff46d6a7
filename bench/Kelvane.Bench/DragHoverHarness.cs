using System.Diagnostics;
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.TestSupport;
using Kelvane.Toolkit.Drag;

namespace Kelvane.Bench;

/// <summary>
/// 200 sprites in drag at once, each following the pointer and running its hover query against 60 drop targets
/// every frame (callbacks, no messages), headless: the engine frame with the drags against the same frame with
/// the same objects at rest, in one run. The goal is on the drag work alone (the difference).
/// </summary>
public sealed class DragHoverHarness : IHarness
{
    private const int Dragged = 200;
    private const int Targets = 60;
    /// <summary>Enough frames for the runtime to finish compiling the drag paths before the clock starts.</summary>
    private const int Warmup = 300;
    private const int Frames = 200;
    private const int Rounds = 5;
    private const double GoalMs = 0.5;

    public string Name => "drag";

    public string Description => $"{Dragged} sprites in drag with hover tests per frame, headless (goal <= {GoalMs} ms a frame)";

    public void Run(TextWriter output)
    {
        using var test = new TestEngine();
        Graphics.For(test.Engine).Backend = new NullRenderBackend();
        var handles = Build(out var hovers);
        var input = InputSystem.For(test.Engine).Injector;
        foreach (var handle in handles) handle.Enabled = false;
        var rest = Measure(test);
        foreach (var handle in handles) handle.Enabled = true;

        // Every handle sits under the press, so every drag accepts it; the handles then step aside so the
        // contacts of 200 stacked colliders do not weigh on the frame.
        input.MovePointer(new Vector2(360, 640));
        input.PressButton(0);
        test.RunFrame();
        foreach (var handle in handles) handle.Enabled = false;
        input.MovePointer(new Vector2(420, 700));
        test.RunFrames(2);
        var dragging = handles.Count(h => h.SceneObject.GetComponent<SpriteDrag>()!.isDragging);
        hovers[0] = 0;
        var drag = Measure(test);

        output.WriteLine($"frame with {dragging} sprites in drag, {hovers[0] / (Warmup + Frames * Rounds)} hover reports a frame: {drag:F3} ms");
        output.WriteLine($"frame with the same objects at rest (peer): {rest:F3} ms");
        var work = drag - rest;
        output.WriteLine($"ratio: {drag / rest:F2}x; drag and hover work alone {work:F3} ms a frame (goal <= {GoalMs} ms) {(work <= GoalMs ? "met" : "NOT met")}");
    }

    /// <summary>The median of five rounds of <see cref="Frames"/> frames, after a warm-up (the machine may be shared).</summary>
    private static double Measure(TestEngine test)
    {
        test.RunFrames(Warmup);
        var rounds = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            test.RunFrames(Frames);
            rounds.Add(clock.Elapsed.TotalMilliseconds / Frames);
        }
        return rounds.Order().ElementAt(Rounds / 2);
    }

    /// <summary>The drop targets on a grid, the dragged sprites spread over the screen, and one handle collider per drag at the screen's centre.</summary>
    private static List<BoxCollider2D> Build(out int[] hovers)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        var texture = new Texture2D(64, 64) { Name = "bench" };
        var sprite = Sprite.Create(texture, new Kelvane.Engine.Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        for (var t = 0; t < Targets; t++)
        {
            var target = new SceneObject("Target " + t);
            target.Transform.Position = new Vector3(t % 6 - 2.5f, t / 6 - 4.5f, 0);
            target.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        }
        var counts = new int[1];
        hovers = counts;
        var random = new Random(3);
        var handles = new List<BoxCollider2D>();
        for (var i = 0; i < Dragged; i++)
        {
            var handle = new SceneObject("Handle " + i);
            var collider = handle.AddComponent<BoxCollider2D>();
            var moved = new SceneObject("Dragged " + i).AddComponent<SpriteRenderer>();
            moved.Sprite = sprite;
            moved.Transform.Position = new Vector3(random.Next(-250, 250) / 100f, random.Next(-500, 500) / 100f, 0);
            var drag = handle.AddComponent<SpriteDrag>();
            drag.dragTarget = moved.Transform;
            drag.dragIgnoreTop = false;
            drag.dragCheckUGUI = false;
            drag.sendHoverEvent = true;
            drag.triggerType = TriggerType.Circle;
            drag.triggerRadius = 0.3f;
            drag.dragChangeScale = 1.1f;
            drag.OnHoverColliderAction += (_, found) => counts[0] += found.Length;
            drag.OnHoverColliderOutAction += _ => { };
            handles.Add(collider);
        }
        return handles;
    }
}

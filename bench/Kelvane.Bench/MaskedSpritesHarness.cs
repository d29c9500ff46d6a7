/*
 * Builds one scene and flips it between a clipped and a plain state, so both timings come from the
 * same sprites, atlas and camera. Run opens the window, Build fills a MaskedScene, and each round
 * calls MaskedScene.Masked before timing frames in that state. The medians of the two lists give
 * the ratio that is held against the goal. The masked state is timed last in a round, which
 * decides whose draw calls are printed.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using Kelvane.Toolkit.Masks;

namespace Kelvane.Bench;

/// <summary>
/// 1,000 atlas sprites in the window, clipped by 100 per-renderer masks (10 sprites each, every mask recomputed
/// each frame, all drawn with the clip shader in shared batches) against the same 1,000 sprites unclipped with the
/// default shader and the masks off, in one run, alternating rounds (the median round is printed). Needs a display.
/// </summary>
public sealed class MaskedSpritesHarness : IHarness
{
    /// <summary>
    /// Keep this a multiple of PerMask: Build makes Count / PerMask masks by integer division, so
    /// 1005 would still give 1000 sprites while the printed text claimed 1005.
    /// </summary>
    private const int Count = 1000;
    private const int PerMask = 10;
    private const int Warmup = 30;
    private const int Frames = 100;
    private const int Rounds = 5;
    private const double Goal = 1.3;

    public string Name => "masks";

    public string Description => $"{Count} masked sprites per frame vs {Count} unmasked in the window (goal <= {Goal}x)";

    public void Run(TextWriter output)
    {
        using var test = new TestEngine();
        // Waiting for a frame rate would add the same idle time to both means and pull the ratio
        // towards 1.
        test.Engine.Time.TargetFrameRate = 0;
        using var devices = WindowRounds.OpenWindow(test.Engine, output);
        if (devices is null) return;
        var scene = Build();
        var masked = new List<double>();
        var plain = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            scene.Masked(false);
            plain.Add(WindowRounds.MeanFrameMs(test.RunFrame, Warmup, Frames));
            scene.Masked(true);
            masked.Add(WindowRounds.MeanFrameMs(test.RunFrame, Warmup, Frames));
        }
        // Holds the count of the last frame only, so it has to be read while the masked state is
        // the latest one drawn.
        var drawCalls = Graphics.For(test.Engine).LastFrameDrawCalls;
        double maskedMs = WindowRounds.Median(masked), plainMs = WindowRounds.Median(plain);
        output.WriteLine($"masked: {maskedMs:F2} ms/frame ({Count / PerMask} masks, {drawCalls} draw calls)");
        output.WriteLine($"unmasked (peer): {plainMs:F2} ms/frame");
        output.WriteLine($"ratio: {maskedMs / plainMs:F2}x (goal <= {Goal}x) {WindowRounds.Verdict(maskedMs / plainMs, Goal)}");
    }



    /// <summary>The sprites in 100 rows of 10 across the 720 x 1280 screen, each row under a mask of its own that clips half of it.</summary>
    private static MaskedScene Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        var atlas = new Texture2D(512, 512) { Name = "bench atlas" };
        atlas.SetPixels32(Enumerable.Range(0, 512 * 512).Select(i => new Color32((byte)(i % 251), (byte)(i / 512), 200, 255)).ToArray());
        atlas.Apply();
        var scene = new MaskedScene();
        // The fixed seed puts the masks at the same places in each run, which keeps results
        // comparable.
        var random = new Random(5);
        for (var m = 0; m < Count / PerMask; m++)
        {
            var mask = new SceneObject("Mask " + m).AddComponent<SpriteMask2>();
            var centre = new Vector3(random.Next(-260, 260) / 100f, random.Next(-600, 600) / 100f, 0);
            mask.Transform.Position = centre;
            mask.maskSize = new Rect(-0.8f, -0.3f, 1.6f, 0.6f);
            mask.maskRenderer = [];
            for (var i = 0; i < PerMask; i++)
            {
                var renderer = new SceneObject($"Sprite {m}.{i}").AddComponent<SpriteRenderer>();
                // The atlas is an 8 by 8 grid of 64 pixel cells. Sprites 8 and 9 wrap to columns 0
                // and 1, and sharing one texture is what lets the sprites share batches.
                renderer.Sprite = Sprite.Create(atlas, new Rect(i % 8 * 64, m % 8 * 64, 64, 64), new Vector2(0.5f, 0.5f));
                // Offsets run from -1.25 to 1.0 across, while the mask rectangle reaches 0.8
                // either way, so sprites 2 to 8 have their centres within its width.
                renderer.Transform.Position = centre + new Vector3((i - PerMask / 2) * 0.25f, (i % 3 - 1) * 0.3f, 0);
                mask.maskRenderer.Add(renderer);
                scene.Renderers.Add(renderer);
            }
            scene.Masks.Add(mask);
        }
        return scene;
    }

    private sealed class MaskedScene
    {
        /// <summary>
        /// One material serves all the renderers; a material for each would keep them from sharing
        /// batches.
        /// </summary>
        private readonly Material _clip = new(Shader.SpritesClip);

        public List<SpriteRenderer> Renderers { get; } = [];

        public List<SpriteMask2> Masks { get; } = [];

        public void Masked(bool on)
        {
            foreach (var mask in Masks) mask.Enabled = on;
            foreach (var renderer in Renderers)
            {
                renderer.SharedMaterial = on ? _clip : null;
                // A block left over from the masked rounds would still apply to the plain sprites
                // and distort their timing.
                if (!on) renderer.SetPropertyBlock(null);
            }
        }
    }
}

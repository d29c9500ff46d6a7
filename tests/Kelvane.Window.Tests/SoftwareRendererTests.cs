using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.TestSupport;

namespace Kelvane.Window.Tests;

/// <summary>The CPU backend draws the reference scene as the GPU did: the same picture within the same tolerance.</summary>
public sealed class SoftwareRendererTests
{
    [Fact]
    public void The_cpu_backend_draws_the_reference_picture()
    {
        using var test = new TestEngine();
        Graphics.For(test.Engine).Backend = new SoftwareRenderBackend();
        ReferenceScene.Build(out _);
        test.RunFrame();

        var frame = ScreenCapture.CaptureScreenshotAsTexture();
        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", "scene.png");
        var reference = Texture2D.Decode(File.ReadAllBytes(referencePath), "reference", referencePath);

        Assert.NotNull(frame);
        Assert.InRange(PngComparison.DifferingShare(frame, reference, channelTolerance: 8), 0, 0.002);
    }
}

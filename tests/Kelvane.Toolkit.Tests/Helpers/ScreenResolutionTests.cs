/*
 * Feeds screen sizes and orientations to a test engine and checks how ScreenResolutionManager
 * classifies them, then how ScreenResolutionConstraint applies the values stored for one shape.
 * The platform values are written before the manager is first asked for. xUnit builds a new
 * instance for each case, so the engine and its manager are not carried over.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using Kelvane.Toolkit.Helpers;

namespace Kelvane.Toolkit.Tests.Helpers;

public sealed class ScreenResolutionTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    private void Screen(int width, int height, ScreenOrientation orientation = ScreenOrientation.Portrait)
    {
        _test.Engine.Platform.ScreenWidth = width;
        _test.Engine.Platform.ScreenHeight = height;
        _test.Engine.Platform.Orientation = orientation;
    }

    /// <summary>
    /// The rate is the shorter side over the longer one: 1080 / 2340 = 0.4615, and the same screen
    /// turned to 2340 x 1080 gives the same rate and type.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, ScreenOrientation.Portrait, 0.4615f, ScreenResolutionType.iPhoneX)]
    [InlineData(1536, 2048, ScreenOrientation.Portrait, 0.75f, ScreenResolutionType.iPad)]
    [InlineData(1080, 1920, ScreenOrientation.PortraitUpsideDown, 0.5625f, ScreenResolutionType.i5)]
    [InlineData(2340, 1080, ScreenOrientation.LandscapeLeft, 0.4615f, ScreenResolutionType.iPhoneX)]
    public void The_screen_is_classified_by_its_short_over_long_side(int width, int height, ScreenOrientation orientation,
        float rate, ScreenResolutionType type)
    {
        Screen(width, height, orientation);
        var manager = ScreenResolutionManager.Instance;

        // Leans on the enum's order: values up to PortraitUpsideDown count as portrait.
        Assert.Equal(orientation <= ScreenOrientation.PortraitUpsideDown, manager.portrait);
        Assert.Equal(rate, manager.hvRate, 4);
        Assert.Equal(type, manager.srType);
    }

    [Fact]
    public void There_is_one_manager_and_a_second_destroys_itself()
    {
        var first = ScreenResolutionManager.Instance;
        var second = new SceneObject("extra").AddComponent<ScreenResolutionManager>();
        // The extra manager removes itself, so a frame passes before IsGone is read.
        _test.RunFrame();

        Assert.Same(first, ScreenResolutionManager.Instance);
        Assert.True(second.IsGone);
        Assert.Equal(ScreenResolutionManager.ObjectName, first.SceneObject.Name);
    }

    private static ScreenResolutionConstraint Constrained(Transform target) =>
        target.SceneObject.AddComponent<ScreenResolutionConstraint>();

    [Fact]
    public void Constraints_pick_the_value_of_the_screen_shape_by_the_anchors()
    {
        Screen(1536, 2048);
        // Set by hand so that the constraints' choice does not hang on the classification.
        ScreenResolutionManager.Instance.srType = ScreenResolutionType.iPad;
        var plain = new SceneObject("plain");
        // Kept inactive while the fields are filled; activation further down applies them without
        // a frame being run.
        plain.SetActive(false);
        var p = Constrained(plain.Transform);
        (p.posXActive, p.posX_iPad, p.scaleActive, p.scale_iPad) = (true, 5, true, 2);

        var stretched = SceneObject.CreateWith<RectTransform>("stretched");
        stretched.SetActive(false);
        var rect = (RectTransform)stretched.Transform;
        // The anchors coincide in X but span the full height in Y, so bottom and top decide the
        // vertical extent and the posY of 99 has no effect.
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        var s = Constrained(rect);
        (s.bottomActive, s.bottom_iPad, s.topActive, s.top_iPad, s.posYActive, s.posY_iPad, s.widthActive, s.width_iPad) =
            (true, 10, true, 20, true, 99, true, 300);

        plain.SetActive(true);
        stretched.SetActive(true);

        Assert.Equal((5f, new Vector3(2)), (plain.Transform.LocalPosition.X, plain.Transform.LocalScale));
        // The top inset of 20 reads back as -20 because OffsetMax is measured from the upper
        // anchor.
        Assert.Equal((10f, -20f, 300f), (rect.OffsetMin.Y, rect.OffsetMax.Y, rect.SizeDelta.X));
    }
}

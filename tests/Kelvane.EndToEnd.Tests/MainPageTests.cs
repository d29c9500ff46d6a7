/*
 * Launches the program offline on a temp data directory, waits for the main page's printed line,
 * then injects a click at the centre of a button's icon and looks for the handler's line in the
 * log. The click is aimed at a screen position, so the result depends on layout and canvas camera
 * as well as on the handler.
 */
using System.Numerics;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The home app's main page answering the user, after a real launch.</summary>
[Collection(LaunchCollection.Name)]
public sealed class MainPageTests(ShippedContent content) : IDisposable
{
    private readonly TempDirectory _data = new();

    [Fact]
    public void The_More_button_answers_a_click_where_it_shows()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        Assert.True(launch.RunUntilPrinted("mainapp: MainPage started"), "the main page never started");
        launch.Test.RunFrames(2);
        var button = SceneObject.Find(MoreGameButton.ObjectName);
        Assert.NotNull(button);

        InputSystem.For(launch.Test.Engine).Injector.Click(0, ScreenCentre((RectTransform)button.Transform.Find("IconButton")!));
        launch.Test.RunFrames(3);

        Assert.True(launch.Logs.Contains(">>>>>>>>>>>>>>Clicked More Game Button, index2:0"));
    }

    /// <summary>
    /// Averages corners 0 and 2, taken as the ends of a diagonal: (0,0) and (4,2) give (2,1). An
    /// overlay canvas is converted with a null camera.
    /// </summary>
    private static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!;
        var camera = canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        return RectTransformUtility.WorldToScreenPoint(camera, (corners[0] + corners[2]) / 2);
    }

    public void Dispose() => _data.Dispose();
}

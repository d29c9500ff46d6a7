/*
 * Checks that a click on an ad's close button is consumed by the overlay and does not reach a game
 * button at the same spot. The test places a real button there, clicks once with the ad up and
 * once after it has closed, and counts the presses.
 */
using System.Numerics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane.DeviceSdk.Tests.Screen;

public sealed class OverlayInputTests
{
    [Fact]
    public void The_game_button_under_the_close_button_is_not_pressed_through_the_ad_but_works_after_it()
    {
        using var device = new DeviceFixture().WithReceivers();
        var clicks = 0;
        var close = device.Sdk.Screen.Layout.CloseButton.Center;
        GameButtonAt(close).OnClick.AddListener(() => clicks++);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var inject = InputSystem.For(device.Test.Engine).Injector;

        DeviceFixture.AdsService.Call<bool>("showAd", 2722);
        device.Test.RunSeconds(1);
        inject.Click(0, close);
        device.Test.RunFrames(3);
        Assert.Null(device.Sdk.Screen.FullScreenAd);
        Assert.Equal(0, clicks);

        // The same click now has to reach the button. This also proves that the zero above came
        // from the ad and not from a misplaced button.
        inject.Click(0, close);
        device.Test.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    private static Button GameButtonAt(Vector2 screenPoint)
    {
        var root = SceneObject.CreateWith<RectTransform>("Game canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var button = SceneObject.CreateWith<RectTransform>("Game button");
        var rect = (RectTransform)button.Transform;
        rect.SetParent(root.Transform, worldPositionStays: false);
        // With both anchors at the canvas's lower-left corner, AnchoredPosition is measured from
        // there and can take the screen point unchanged.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(80, 80);
        rect.AnchoredPosition = screenPoint;
        button.AddComponent<Image>();
        return button.AddComponent<Button>();
    }
}

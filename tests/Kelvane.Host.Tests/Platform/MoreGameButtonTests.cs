/*
 * Checks the button that advertises other games: it shows icons in turn, reports each change to
 * the SDK and passes on clicks. The constructor registers a Java method table that hands out image
 * paths and collects the reported indices in _iconChanges and _clicks. A test fills _icons, calls
 * Build for the object tree the button needs, and runs the engine until reports arrive.
 */
using Kelvane.Engine;
using Kelvane.Engine.JavaCalls;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Host.Tests.Platform;

public class MoreGameButtonTests : IDisposable
{
    /// <summary>
    /// The argument comes to 200,000 ticks, or 20 milliseconds.
    /// </summary>
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    private readonly TempDirectory _files = new();
    private readonly List<int> _iconChanges = [];
    private readonly List<int> _clicks = [];
    /// <summary>
    /// Read by the table's handler when it is called, not when it is registered, so a test can fill
    /// it after the constructor, but must do so before the button asks.
    /// </summary>
    private string[] _icons = [];

    public MoreGameButtonTests()
    {
        _ = new FakeSdk(_test.Engine);
        var button = _files.WriteFile("button.png", TestImages.Png(8, 8, new Color32(255, 255, 0)));
        JavaRegistry.Of(_test.Engine).RegisterSingleton(new JavaMethodTable(QVXMoreGamesAdapter.JavaClass)
            .On(QVXMoreGamesAdapter.GetButtonImagePath, _ => button)
            .On(QVXMoreGamesAdapter.GetIconsPath, _ => string.Join(",", _icons))
            .OnVoid(QVXMoreGamesAdapter.MoreGameIconChanged, a => _iconChanges.Add((int)a[0]!))
            .OnVoid(QVXMoreGamesAdapter.ClickedMoreGameButton, a => _clicks.Add((int)a[0]!))
            .OnVoid(QVXMoreGamesAdapter.SetReceiverName, _ => { }));
    }

    public void Dispose()
    {
        _test.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// The children are made first and the MoreGameButton added last, so that it finds them in
    /// place when it starts. IconButton also gets a Button to be clicked.
    /// </summary>
    private MoreGameButton Build()
    {
        var root = SceneObject.CreateWith<RectTransform>("button");
        foreach (var name in new[] { "BgImage", "FrontImage", "IconButton" })
        {
            var child = SceneObject.CreateWith<RectTransform>(name);
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            child.AddComponent<Image>();
        }
        root.Transform.Find("IconButton")!.SceneObject.AddComponent<Button>();
        return root.AddComponent<MoreGameButton>();
    }

    private string Icon(string name) => _files.WriteFile(name, TestImages.Png(4, 4, new Color32(0, 0, 255)));

    [Fact]
    public void Two_icons_alternate_and_each_change_is_reported()
    {
        _icons = [Icon("a.png"), Icon("b.png")];
        var button = Build();
        // Waits by real time with a limit of 30 seconds, so missing reports end the test instead
        // of hanging it.
        _test.RunUntilReal(() => _iconChanges.Count >= 4, TimeSpan.FromSeconds(30));
        // Compares distances from the first index, so either icon may start: 1, 0, 1, 0 becomes 0,
        // -1, 0, -1 and then 0, 1, 0, 1.
        Assert.Equal([0, 1, 0, 1], _iconChanges.Take(4).Select(i => i - _iconChanges[0]).Select(Math.Abs));
        // Build named the object "button"; the component has renamed it.
        Assert.Equal(MoreGameButton.ObjectName, button.SceneObject.Name);
        var front = button.Transform.Find("FrontImage")!.SceneObject.GetComponent<Image>()!;
        Assert.NotNull(front.Sprite);
        Assert.Equal(0.285f, front.Sprite!.Pivot.X, 3);
    }

    [Fact]
    public void One_icon_is_shown_once_and_clicks_report_its_index()
    {
        _icons = [Icon("only.png")];
        var button = Build();
        _test.RunUntilReal(() => _iconChanges.Count >= 1, TimeSpan.FromSeconds(10));
        // Twelve more seconds leave time for a second change, which must not come when there is
        // just one icon.
        _test.RunSeconds(12);
        Assert.Equal([0], _iconChanges);
        button.Click();
        Assert.Equal([0], _clicks);
        var heard = new List<int>();
        // With a listener attached, the click goes to it instead of the SDK: heard gets the index
        // and _clicks keeps its single entry from before.
        button.OnMoreGameButtonClickedWithIndex += heard.Add;
        button.Click();
        Assert.Equal([0], heard);
        Assert.Equal([0], _clicks);
        Assert.True(_test.Logs.Contains(">>>>>>>>>>>>>>Clicked More Game Button, index2:0"));
    }
}

using Kelvane.Engine.Objects;
using Kelvane.Host.Tests.Content;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Shell;

// Script errors are announced process-wide, so this runs while no other test raises them.
[Collection(StaticStateCollection.Name)]
public class ScriptErrorScreenTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_script_error_shows_where_and_the_traceback_which_can_be_copied_and_closed()
    {
        var copied = new List<string>();
        _test.Engine.Platform.SetClipboardText = copied.Add;
        var screen = ScriptErrorScreen.Install();
        LuaManager.LogError("LuaComponent>> Comm/MainPage:Start",
            new InvalidOperationException("Comm/MainPage.lua:12: attempt to index a nil value\nstack traceback:\n\t[C]: in ?"));
        _test.RunFrame();

        Assert.StartsWith("LuaComponent>> Comm/MainPage:Start", screen.Shown);
        var message = screen.Transform.Find("Panel/Message")!.SceneObject.GetComponent<Text>()!;
        Assert.Contains("stack traceback:", message.Value);
        screen.CopyToClipboard();
        Assert.Equal([screen.Shown!], copied);
        screen.Close();
        Assert.Null(screen.Shown);
        Assert.False(screen.Transform.Find("Panel")!.SceneObject.ActiveSelf);
        SceneObject.DestroyImmediate(screen.SceneObject);
    }
}

/*
 * Runs Lua scripts that create and configure toolkit components, then checks the results from C#
 * or from the values a script returns. The constructor sets the data path and the bindings before
 * LuaManager.Instance is first used. Scripts in one test share the manager's global state, so a
 * later script can read what an earlier one left.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using Kelvane.Toolkit.Drag;
using Kelvane.Toolkit.Tests.Support;

namespace Kelvane.Toolkit.Tests.Lua;

/// <summary>Scripts reach the toolkit through the Lua manager bound with the host's and the toolkit's bindings.</summary>
public sealed class ToolkitLuaTests : IDisposable
{
    private readonly SpriteScene _scene = new();
    private readonly TempDirectory _data = new();

    public ToolkitLuaTests()
    {
        // Points the engine's persistent data at a temporary directory, so a run leaves nothing
        // behind.
        _scene.Test.Engine.Platform.PersistentDataPath = _data.Path;
        LuaManager.UseBindings(_scene.Test.Engine, Kelvane.Host.LuaBindings.Create, Kelvane.Toolkit.LuaBindings.Create);
    }

    public void Dispose()
    {
        // The scene goes first, while the directory its engine points to still exists.
        _scene.Dispose();
        _data.Dispose();
    }

    private object?[] Run(string script) => LuaManager.Instance.DoLuaString(script);

    [Fact]
    public void A_script_sets_up_a_drag_and_hears_its_callbacks()
    {
        var sticker = _scene.AddSprite("sticker", Vector3.Zero).SceneObject;
        // The table heard is global on purpose: the callbacks fill it after this script has ended,
        // and a second script reads it.
        Run("""
            heard = {}
            local drag = SceneObject.Find('sticker'):AddComponent(typeof(SpriteDrag))
            drag.releaseAutoBack = true
            drag.backEffect = DragBackEffect.TweenPosition
            drag.dragChangeScale = 1.2
            drag.OnBeginDragAction:Add(function(d) heard[#heard + 1] = 'begin ' .. d.SceneObject.Name end)
            drag.OnEndDragAction:Add(function(d) heard[#heard + 1] = 'end' end)
            drag.DragValidCheckEvent:Add(function() return true end)
            """);
        _scene.Test.RunFrame();
        _scene.Press(Vector2.Zero);
        _scene.MoveTo(new Vector2(1, 0), 3);
        _scene.Release();

        Assert.Equal("begin sticker,end", (string)Run("return table.concat(heard, ',')")[0]!);
        Assert.Equal(DragBackEffect.TweenPosition, sticker.GetComponent<SpriteDrag>()!.backEffect);
    }

    [Fact]
    public void Scripts_reach_the_helpers_readers_and_pointer_flags()
    {
        // In a raw C# string the \r\n reaches Lua as an escape, and Lua turns it into the line
        // break that splits the rows.
        var result = Run("""
            local rows = CSV.Decode('a,"b,c"\r\nd')
            InputUtil.isOnUI = true
            local panel = SceneObject('panel'):AddComponent(typeof(AppearAnim))
            local done = false
            panel:Appear(false, function() done = true end)
            local frames = TextureFrames.ReadTextAtlas('p.png\nsize: 4,4\nf\n  xy: 0, 0\n  size: 2, 2\n', Material(Shader.SpritesDefault))
            local mask = SceneObject('mask'):AddComponent(typeof(SpriteMask))
            mask.maskType = SpriteMask.MaskType.MaskCanRotate
            CustomTouch.Vibrate(3)
            return rows.Count, rows[0][1], InputUtil.CheckMouseOnUI(), frames:GetTextureFrame('f').rect.Width,
              ScreenResolutionManager.Instance.srType, done
            """);

        // Integers come back as long and floats as double. The enum srType arrives as the number
        // 0, and rows keeps its zero-based .NET index, so rows[0][1] is "b,c". The last value is
        // false because an appear without animation does not call its callback.
        Assert.Equal([2L, "b,c", true, 2.0, 0L, false], result);
    }
}

/*
 * Destroys one goal object in each of two engines and checks that a listener added while the first
 * engine was entered hears of its own object alone. OnDestroyEvent is reached through the type, so
 * the engine entered at that moment decides whose listeners are meant. A frame is run after each
 * destruction before the result is read.
 */
using HoneyDrops.Scripts.TargetScripts;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Match3.Tests.TargetScripts;

/// <summary>A goal object's destruction is announced to its own engine's listeners only.</summary>
public sealed class TargetComponentTests
{
    [Fact]
    public void Each_engine_hears_only_its_own_goal_objects_go()
    {
        using var first = new TestEngine();
        using var second = new TestEngine();
        var heard = new List<string>();

        using (first.Engine.Enter()) TargetComponent.OnDestroyEvent += obj => heard.Add("first:" + obj.Name);
        using (second.Engine.Enter())
        {
            SceneObject.Destroy(new SceneObject("theirs").AddComponent<TargetComponent>().SceneObject);
        }
        second.RunFrames(1);
        using (first.Engine.Enter())
        {
            SceneObject.Destroy(new SceneObject("ours").AddComponent<TargetComponent>().SceneObject);
        }
        first.RunFrames(1);

        Assert.Equal(["first:ours"], heard);
    }
}

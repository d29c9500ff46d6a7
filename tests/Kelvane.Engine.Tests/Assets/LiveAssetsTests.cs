/*
 * Checks which textures and audio clips the engine releases when asked to unload unused assets.
 * One test sets up a holder of each kind beside assets that nothing holds, and compares the counts
 * before and after. The other shows which textures stay out of the count altogether.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Audio;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Assets;

public class LiveAssetsTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    private LiveAssets Live => _test.Engine.LiveAssets;

    private sealed class Holder : Behaviour
    {
        public readonly List<object> Kept = [];

        /// <summary>
        /// The texture is used after the wait, so the suspended routine keeps it as part of its
        /// state for 60 seconds.
        /// </summary>
        public IEnumerator HoldWhileWaiting(Texture2D texture)
        {
            yield return new Kelvane.Engine.Routines.WaitForSeconds(60);
            Kept.Add(texture);
        }
    }

    [Fact]
    public void Unload_releases_exactly_what_no_object_routine_callback_or_cache_holds()
    {
        var onSprite = new Texture2D(2, 2) { Name = "on a sprite" };
        new SceneObject("shown").AddComponent<SpriteRenderer>().Sprite =
            Sprite.Create(onSprite, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var inList = new Texture2D(2, 2) { Name = "in a list" };
        var holder = new SceneObject("holder").AddComponent<Holder>();
        // Nested in a dictionary inside a list, so the search for holders has to go through
        // collections to find it.
        holder.Kept.Add(new Dictionary<string, Texture2D> { ["k"] = inList });
        var inRoutine = new Texture2D(2, 2) { Name = "in a routine" };
        holder.StartRoutine(holder.HoldWhileWaiting(inRoutine));
        var inCallback = new Texture2D(2, 2) { Name = "in a callback" };
        holder.CallAfter(60, () => inCallback.Apply());
        var playing = AudioClip.Create("clip", 100, 1, 44100);
        new SceneObject("speaker").AddComponent<AudioSource>().Clip = playing;

        // The test's own local variables still refer to these assets, and they must be released
        // all the same: a local is not a holder.
        var dropped = new Texture2D(2, 2) { Name = "dropped" };
        var onDestroyed = new Texture2D(2, 2) { Name = "on a destroyed object" };
        var doomed = new SceneObject("doomed").AddComponent<Holder>();
        doomed.Kept.Add(onDestroyed);
        SceneObject.Destroy(doomed.SceneObject);
        var silentClip = AudioClip.Create("unused", 100, 1, 44100);
        // Lets a frame pass after Destroy, so the doomed object is gone before anything is
        // counted.
        _test.RunFrame();

        Assert.Equal(6, Live.Count<Texture2D>());
        // Six textures and two clips exist. The three released are "dropped", "on a destroyed
        // object" and the unused clip, leaving four textures and one clip.
        Assert.Equal(3, _test.Engine.UnloadUnusedAssets());
        Assert.All(new EngineObject[] { onSprite, inList, inRoutine, inCallback, playing }, a => Assert.True(EngineObject.IsAlive(a), a.Name));
        Assert.All(new EngineObject[] { dropped, onDestroyed, silentClip }, a => Assert.False(EngineObject.IsAlive(a), a.Name));
        Assert.Equal((4, 1), (Live.Count<Texture2D>(), Live.Count<AudioClip>()));
    }

    [Fact]
    public void Textures_made_on_other_threads_and_engine_owned_textures_are_not_tracked()
    {
        // Joined before counting, so a zero cannot merely mean that the texture had not been made
        // yet.
        var worker = new Thread(() => _ = new Texture2D(2, 2));
        worker.Start();
        worker.Join();
        _ = Graphics.For(_test.Engine).WhiteTexture;
        Assert.Equal(0, Live.Count<Texture2D>());
        Assert.Equal(0, _test.Engine.UnloadUnusedAssets());
    }
}

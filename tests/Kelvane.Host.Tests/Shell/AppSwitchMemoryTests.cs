/*
 * Checks that switching scenes does not pile up textures, audio clips or managed memory. The
 * constructor packs the content and registers the scenes "Game" and "Loading"; SwitchTimes loads
 * them in turn and returns the live asset counts and the heap size. GameApp raises Shown from its
 * photo callback, which increments _visits, and that counter tells the loop that a visit has
 * loaded. The test compares a reading after 10 switches with one taken after 90 more.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Audio;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;
using SQLiteExtension;
using static Kelvane.ResManager;

namespace Kelvane.Host.Tests.Shell;

/// <summary>
/// Switches between a sub app and the loading page again and again: each visit of the app loads a cached sheet
/// image, an uncached texture it owns and never destroys, an archive's sprite and a sound, the way scripts do.
/// It measures the process's managed heap, so it runs alone.
/// </summary>
[Collection(ManagedHeapCollection.Name)]
public class AppSwitchMemoryTests : IDisposable
{
    private const string Page = """{"name": "LoadingCanvas", "rect": {}, "components": [{"type": "Canvas"}]}""";
    private const string AppArchive = "game/game_art.abpack";

    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    private readonly TempDirectory _data = new();
    private int _visits;

    public AppSwitchMemoryTests()
    {
        _test.Engine.Platform.PersistentDataPath = _data.Path;
        _test.Engine.Platform.StreamingAssetsPath = _data.Path;
        new TestContentPacker().Template("LoadingCanvas", Page).Save(_data.Path, MainAppLoadingPage.PageArchive);
        new TestContentPacker().Texture("hero", 32, 32).Audio("jump", TestSounds.Silence(0.2f)).Save(_data.Path, AppArchive);
        _data.WriteFile("game/bg.png", TestImages.Png(64, 64, new Color32(1, 2, 3)));
        _data.WriteFile("game/photo.png", TestImages.Png(48, 48, new Color32(4, 5, 6)));
        SQLite.Instance.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.NextSceneKey, "Game");
        _test.Engine.Scenes.Register("Loading", _ => new SceneObject("loading").AddComponent<MainAppLoadingPage>());
        _test.Engine.Scenes.Register("Game", _ => BuildApp());
    }

    public void Dispose()
    {
        // The store is closed while its engine still exists, and the directory goes last because
        // the engine's data paths point into it.
        SQLite.Instance.CloseDB();
        _test.Dispose();
        _data.Dispose();
    }

    /// <summary>The sub app's script: it loads its art once the scene is up, as scripts do in Start.</summary>
    private sealed class GameApp : Behaviour
    {
        /// <summary>
        /// BuildApp assigns this after AddComponent returns. A photo callback that ran earlier
        /// would find it null, count nothing and leave SwitchTimes waiting until its timeout.
        /// </summary>
        public Action? Shown;

        protected override void Start()
        {
            var background = new SceneObject("background").AddComponent<SpriteRenderer>();
            ResManager.Instance.LoadAsset(new Asset("game/bg.png", AssetType.Sprite), a => background.Sprite = a.sprite);
            AssetBundleManager.Instance.LoadAsset(AppArchive, archive =>
            {
                new SceneObject("hero").AddComponent<SpriteRenderer>().Sprite = archive.LoadAsset<Sprite>("hero");
                new SceneObject("jump").AddComponent<AudioSource>().Clip = archive.LoadAsset<AudioClip>("jump");
            });
            // 4410 samples at 44100 Hz make 0.1 second of mono sound. The clip is made by the
            // script, not taken from the archive, and no line here destroys it.
            new SceneObject("voice").AddComponent<AudioSource>().Clip = AudioClip.Create("voice", 4410, 1, 44100);
            var photo = new SceneObject("photo").AddComponent<SpriteRenderer>();
            ResManager.Instance.LoadTexture2DFromStreamingAsset("game/photo.png", texture =>
            {
                photo.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
                Shown?.Invoke();
            });
        }
    }

    private void BuildApp() => new SceneObject("game").AddComponent<GameApp>().Shown = () => _visits++;

    private (int Textures, int Clips, long Heap) SwitchTimes(int times)
    {
        for (var i = 0; i < times; i++)
        {
            // Read before the load, so a visit that finishes at any point after this line counts
            // as new.
            var visits = _visits;
            _test.Engine.Scenes.LoadScene("Game");
            Assert.True(_test.RunUntilReal(() => _visits > visits, TimeSpan.FromSeconds(10)));
            _test.Engine.Scenes.LoadScene("Loading");
            _test.RunFrames(3);
            // Log entries kept from round to round would add to the heap being measured.
            _test.Logs.Clear();
        }
        var live = _test.Engine.LiveAssets;
        return (live.Count<Texture2D>(), live.Count<AudioClip>(), GC.GetTotalMemory(forceFullCollection: true));
    }

    [Fact]
    public void A_hundred_switches_keep_textures_clips_and_the_managed_heap_flat()
    {
        var early = SwitchTimes(10);
        // Runs on the same engine, so this reading follows 100 switches in total; one-time costs
        // of the first visits are already in the early reading.
        var late = SwitchTimes(90);

        Assert.Equal(early.Textures, late.Textures);
        Assert.Equal(early.Clips, late.Clips);
        // Only growth is limited: 2,097,152 bytes over 90 switches is about 23 KB a switch. A heap
        // that shrank passes.
        Assert.InRange(late.Heap - early.Heap, long.MinValue, 2L * 1024 * 1024);
        // Two equal counts could both be high, so the count itself is capped as well.
        Assert.InRange(early.Textures, 0, 2);
    }
}

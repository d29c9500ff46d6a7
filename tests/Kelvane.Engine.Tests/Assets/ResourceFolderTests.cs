/*
 * Exercises loading assets from a plain directory tree through ResourceFolder. The constructor
 * writes a small set of files into a temporary folder and opens it, and each test then asks for
 * assets by a path relative to that folder with the file ending left off. The requested type
 * decides which file ending matches, so one path can name several assets. A test engine is alive
 * throughout: it collects the logged errors that tests inspect and runs the frames that
 * asynchronous loads need. Both the engine and the folder are released after each test.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Engine.Tests.Assets;

public class ResourceFolderTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempDirectory _folder = new();
    private readonly ResourceFolder _resources;

    public ResourceFolderTests()
    {
        // Border exists as a template and as an image, so a load of "Border" can be settled just
        // by the type asked for.
        WriteText("Border.template.json", """{"name": "Border"}""");
        _folder.WriteFile("Border.png", TestImages.Png(4, 4, new Color32(1, 2, 3, 255)));
        WriteText("Levels/Level_1.data.json", """{"rows": 9}""");
        WriteText("Levels/Level_2.data.json", """{"rows": 8}""");
        WriteText("Levels/LevelScriptable.data.json", "{}");
        WriteText("pluginmanager_en.txt", "Ad_Unlock_NoNetwork=No network");
        _folder.WriteFile("Sounds/click.wav", TestSounds.Silence(0.25f));
        _folder.WriteFile("Sprites/star.png", TestImages.Png(20, 10, new Color32(9, 9, 9, 255)));
        // The rectangle selects the right half of the 20x10 image, which lets a test tell these
        // settings from the full-image default.
        WriteText("Sprites/star.sprite.json", """{"rect": {"x": 10, "y": 0, "width": 10, "height": 10}, "pivot": {"x": 0.5, "y": 0}}""");
        _folder.WriteFile("Sprites/Big/moon.jpg", TestImages.Jpeg(8, 8, new Color32(0, 0, 0, 255)));
        WriteText("Sprites/readme.md", "not an asset");
        _resources = new ResourceFolder(_folder.Path);
    }

    private void WriteText(string path, string text) => _folder.WriteFile(path, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        _folder.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void Loads_by_path_without_ending_choosing_the_file_by_requested_type()
    {
        Assert.Equal("Border", _resources.Load<TemplateAsset>("Border")!.Root.GetProperty("name").GetString());
        // Lower case finds Border.png, and "LEVELS/level_1" below does the same for folder names:
        // lookup ignores case.
        Assert.Equal(4, _resources.Load<Texture2D>("border")!.Width);
        Assert.Equal(9, _resources.Load<DataAsset>("LEVELS/level_1")!.ToRecord<Level>().rows);
        Assert.Equal("Ad_Unlock_NoNetwork=No network", _resources.Load<TextAsset>("pluginmanager_en")!.Text);
        Assert.Equal(0.25f, _resources.Load<AudioClip>("Sounds/click")!.Length, 3);
        // A miss gives null, whether the path exists with another type, the name is absent or the
        // folder is absent. The error check at the end shows that none of these misses is logged
        // as an error.
        Assert.Null(_resources.Load<AudioClip>("Border"));
        Assert.Null(_resources.Load<TextAsset>("Levels/Level_3"));
        Assert.Null(_resources.Load<TextAsset>("Nowhere/Level_1"));
        // Repeated loads share one instance, so destroying it affects each holder.
        Assert.Same(_resources.Load<TemplateAsset>("Border"), _resources.Load<TemplateAsset>("Border"));
        Assert.Empty(_engine.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void Images_load_as_sprites_using_their_settings_file_when_there_is_one()
    {
        var star = _resources.Load<Sprite>("Sprites/star")!;
        Assert.Equal((new Rect(10, 0, 10, 10), new Vector2(0.5f, 0), "star"), (star.Rect, star.Pivot, star.Name));
        // The sprite refers to the same cached texture that a direct load returns, not to a second
        // decoded copy.
        Assert.Same(_resources.Load<Texture2D>("Sprites/star"), star.Texture);
        // With no settings file the sprite covers the full 8x8 image.
        Assert.Equal(new Rect(0, 0, 8, 8), _resources.Load<Sprite>("Sprites/Big/moon")!.Rect);
    }

    [Fact]
    public void Load_all_takes_every_asset_under_a_folder_with_its_own_name_and_count_counts_them()
    {
        Assert.Equal(["moon", "star"], _resources.LoadAll<Sprite>("Sprites").Select(s => s.Name));
        // The order follows character codes: "S" sorts before "_", which puts LevelScriptable
        // ahead of Level_1. The trailing slash on the folder makes no difference.
        Assert.Equal(["LevelScriptable", "Level_1", "Level_2"], _resources.LoadAll<DataAsset>("Levels/").Select(s => s.Name));
        // A path that names an asset instead of a folder yields just that asset, and Level_2 is
        // not pulled in by the shared prefix.
        Assert.Equal(["Level_1"], _resources.LoadAll<DataAsset>("Levels/Level_1").Select(s => s.Name));
        Assert.Empty(_resources.LoadAll<Sprite>("Missing"));
        Assert.Equal(3, _resources.Count("Levels"));
        // Four files lie under Sprites, but star.sprite.json is settings for star.png and
        // readme.md has no asset type, leaving star and moon.
        Assert.Equal(2, _resources.Count("Sprites"));
        Assert.Equal(0, _resources.Count<AudioClip>("Sprites"));
        Assert.Equal(0, _resources.Count("Missing"));
    }

    [Fact]
    public void Unload_destroys_the_asset_and_a_later_load_reads_the_file_again()
    {
        var texture = _resources.Load<Texture2D>("Border")!;
        Assert.True(_resources.Unload(texture));
        // The caller's reference is still non-null after unloading, so IsAlive is what tells a
        // destroyed asset from a usable one.
        Assert.False(EngineObject.IsAlive(texture));
        var again = _resources.Load<Texture2D>("Border");
        Assert.True(EngineObject.IsAlive(again));
        Assert.NotSame(texture, again);
        // An asset this folder did not load is turned down with false.
        Assert.False(_resources.Unload(new TextAsset("elsewhere", "x")));
    }

    [Fact]
    public void An_asynchronous_load_completes_at_the_next_frame_and_a_routine_waits_on_it()
    {
        var loader = new SceneObject("loader").AddComponent<Loader>();
        var request = loader.Begin(_resources, "Sprites/star");
        // A request for an absent asset still completes. Callers have to check Asset for null,
        // since IsDone says nothing about success.
        var missing = _resources.LoadAsync<Sprite>("Sprites/none");
        Assert.True(request.KeepWaiting);
        Assert.Null(loader.Loaded);
        // One frame both finishes the request and resumes the waiting routine, so Loaded is
        // already set when the frame returns.
        _engine.RunFrame();
        Assert.Equal("star", loader.Loaded?.Name);
        Assert.Same(request.Asset, loader.Loaded);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void A_missing_folder_holds_nothing()
    {
        var none = new ResourceFolder(Path.Combine(_folder.Path, "absent"));
        Assert.Null(none.Load<TextAsset>("pluginmanager_en"));
        Assert.Empty(none.LoadAll<TextAsset>(""));
        Assert.Equal(0, none.Count(""));
        // Entries covers each log type, so a missing root must not produce even a warning.
        Assert.Empty(_engine.Logs.Entries);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Levels/../../x")]
    [InlineData("Levels\\Level_1")]
    public void Paths_that_could_leave_the_folder_are_refused(string path)
    {
        // Puts a real file where "../secret" would lead, so that a null result there cannot be
        // explained by the target being absent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder.Path)!, "secret.txt"), "outside");
        Assert.Null(_resources.Load<TextAsset>(path));
        Assert.Empty(_resources.LoadAll<TextAsset>(path));
        // Ordinary misses log no error, so this message is what separates a refused path from one
        // that was not found.
        Assert.Contains(_engine.Logs.Texts(LogType.Error), e => e.StartsWith("[ResourceFolder] ") && e.Contains("is refused"));
    }

    [Fact]
    public void A_malformed_file_loads_as_none_with_its_path_and_field_named()
    {
        // The text ends after the comma, so the parser runs out of input and reports a line and
        // column.
        WriteText("Levels/Broken.data.json", """{"rows": 9,""");
        _folder.WriteFile("Sprites/odd.png", TestImages.Png(4, 4, new Color32()));
        // x and y are left out and read as 0, as the expected message shows. The width of 8 then
        // exceeds the 4-pixel image.
        WriteText("Sprites/odd.sprite.json", """{"rect": {"width": 8, "height": 4}}""");
        Assert.Null(_resources.Load<DataAsset>("Levels/Broken"));
        Assert.Null(_resources.Load<Sprite>("Sprites/odd"));
        var errors = _engine.Logs.Texts(LogType.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("[ResourceFolder] Levels/Broken.data.json: malformed JSON at line 1, column ", errors[0]);
        Assert.Equal("[ResourceFolder] Sprites/odd.sprite.json: rect: the rectangle "
            + "(x:0, y:0, width:8, height:4) does not lie inside the 4x4 image", errors[1]);
    }

    public sealed class Level
    {
        /// <summary>
        /// Spelled exactly like the "rows" key in the level files, from which ToRecord fills it.
        /// </summary>
        public int rows;
    }

    private sealed class Loader : Behaviour
    {
        public EngineObject? Loaded { get; private set; }

        public ResourceRequest Begin(ResourceFolder folder, string path)
        {
            var request = folder.LoadAsync<Sprite>(path);
            StartRoutine(Wait(request));
            return request;
        }

        private IEnumerator Wait(ResourceRequest request)
        {
            // The routine stays suspended while the request's KeepWaiting is true, so Asset is
            // final when the next line reads it.
            yield return request;
            Loaded = request.Asset;
        }
    }
}

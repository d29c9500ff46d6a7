/*
 * Checks where asset references in scene and template JSON are resolved, and in which order of
 * preference. The constructor fills a temporary directory and sets it as the engine's resource
 * folder, while Archive packs texts into archives held in memory. Some names exist in more than
 * one place with different texts, so the text that a Linker component ends up with reveals which
 * source was used.
 */
using System.Text;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Scenes;

public class AssetLookupTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly TempDirectory _folder = new();

    public AssetLookupTests()
    {
        // The JSON names its components by type, so the types must be registered before content is
        // loaded.
        ComponentTypes.RegisterAssembly(typeof(AssetLookupTests).Assembly);
        _folder.WriteFile("Texts/local.txt", Encoding.UTF8.GetBytes("from the folder"));
        _folder.WriteFile("shared.txt", Encoding.UTF8.GetBytes("folder copy"));
        _test.Engine.Resources = new ResourceFolder(_folder.Path);
    }

    public void Dispose()
    {
        // The engine goes first, since its resources point into the directory removed next.
        _test.Dispose();
        _folder.Dispose();
    }

    private static PackedArchive Archive(string name, params (string Asset, string Text)[] texts)
    {
        var writer = new PackedArchiveWriter();
        foreach (var (asset, text) in texts) writer.AddAsset(asset, AssetKind.Text, $"{asset}.txt", Encoding.UTF8.GetBytes(text));
        return PackedArchive.Open(writer.ToArray(), name)!;
    }

    [Fact]
    public void A_scene_from_an_archive_resolves_in_the_archive_then_its_dependencies_then_the_resource_folder()
    {
        var dependency = Archive("dep.abpack", ("dep", "from the dependency"), ("shared", "dependency copy"));
        var gone = Archive("gone.abpack", ("local", "never seen"));
        // The unloaded archive stays in the lookup list ahead of the dependency, so the search has
        // to pass over it.
        gone.Unload(unloadAllLoadedObjects: true);
        var writer = new PackedArchiveWriter()
            .AddAsset("own", AssetKind.Text, "own.txt", Encoding.UTF8.GetBytes("from the archive"))
            .AddAsset("Main", AssetKind.Scene, "Main.scene.json", Encoding.UTF8.GetBytes("""
                {"children": [{"name": "Reader", "components": [{"type": "Linker", "texts": [
                  {"asset": "own"}, {"asset": "dep"}, {"asset": "shared"}, {"asset": "Texts/local"}, {"asset": "nowhere"}]}]}]}
                """));
        var archive = PackedArchive.Open(writer.ToArray(), "main.abpack")!;
        var lookup = new AssetLookup([archive, gone, dependency], _test.Engine.Resources);

        SceneContent.Register(_test.Engine.Scenes, archive.LoadAsset<SceneAsset>("Main")!, lookup);
        _test.Engine.Scenes.LoadScene("Main");
        _test.RunFrame();

        var texts = SceneObject.Find("Reader")!.GetComponent<Linker>()!.texts;
        // "shared" is in both the dependency and the folder, and the dependency wins.
        // "Texts/local" finds the folder's file without its extension, and an unknown name gives
        // null rather than an exception.
        Assert.Equal(["from the archive", "from the dependency", "dependency copy", "from the folder", null],
            texts.Select(t => t?.Text));
        // The scene shares the archive's loaded asset; it doesn't get a second copy.
        Assert.Same(archive.LoadAsset<TextAsset>("own"), texts[0]);
    }

    [Fact]
    public void Content_without_an_archive_resolves_in_the_engine_resource_folder()
    {
        // No lookup is passed here, so the reference falls back to the folder set on the engine in
        // the constructor.
        var copy = Templates.InstantiateJson("""{"components": [{"type": "Linker", "text": {"asset": "Texts/local"}}]}""",
            "Local.template.json")!;

        Assert.Equal("from the folder", copy.GetComponent<Linker>()!.text!.Text);
    }
}

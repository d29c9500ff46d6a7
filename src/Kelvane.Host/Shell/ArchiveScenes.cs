using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Scenes that ship inside packed archives (the apps' own scenes): registered by name, built from the archive
/// when they load, the archive opened then if scripts have not opened it already.
/// </summary>
[LuaBound]
public static class ArchiveScenes
{
    /// <summary>Registers <paramref name="sceneName"/> as the scene asset of that name in <paramref name="archivePath"/>.</summary>
    public static int Register(SceneManager scenes, string sceneName, string archivePath) =>
        scenes.Register(sceneName, _ => Build(sceneName, archivePath));

    private static void Build(string sceneName, string archivePath)
    {
        var manager = AssetBundleManager.Instance;
        var archive = manager.LoadAssetNow(archivePath);
        var scene = archive?.LoadAsset<SceneAsset>(sceneName);
        if (archive is null || scene is null)
        {
            GameEngine.Current.Log.Error($"ArchiveScenes>> scene '{sceneName}' not found in {archivePath}");
            return;
        }
        SceneContent.Build(scene, manager.ResolverFor(archivePath, archive));
    }
}

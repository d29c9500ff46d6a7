using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;

namespace Kelvane.App;

/// <summary>
/// The program's scenes in build order: the first scene (the launch), the home app's main page (from its
/// archive) and the loading scene apps switch through. Sub apps' scenes come from their archives the same way.
/// </summary>
internal static class AppScenes
{
    public const string Launch = "MainApp_Launch";
    public const string MainPage = MainAppLoadingPage.HomeScene;
    public const string Loading = "MainApp_Loading";
    public const string MainPageArchive = "mainapp/mainapp_mainpage.abpack";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Launch, _ =>
        {
            Build("LaunchPage").AddComponent<MainAppLaunchPageManager>();
            // The crash report lives as long as the hub it reports through.
            var hub = PluginManager.Instance.SceneObject;
            if (hub.GetComponent<Report>() is null) hub.AddComponent<Report>();
        });
        ArchiveScenes.Register(scenes, MainPage, MainPageArchive);
        scenes.Register(Loading, _ => Build("LoadingPage").AddComponent<MainAppLoadingPage>());
    }

    /// <summary>A camera, an event system and the page's own object.</summary>
    private static SceneObject Build(string pageName)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.12f, 0.18f);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return new SceneObject(pageName);
    }
}

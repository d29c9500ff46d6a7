using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// Registers scene JSON with a <see cref="SceneManager"/>, so that loading the scene by name or build index
/// builds its root objects (the scene JSON's "children") in the new scene. The roots are built like templates: all
/// objects first, then every field (references may point into any root: the first name of a path is a root's name),
/// then each root takes its own active flag, so the scene-loaded event comes after every object ran Awake and
/// OnEnable. Scene JSON that is malformed is refused at registration (-1, logged); a scene whose content turns out
/// wrong while it is built (an unknown component type, a field of the wrong kind) loads empty, with the error naming
/// the file and the field in the log.
/// </summary>
public static class SceneContent
{
    private const string LogPrefix = "[Scenes] ";

    /// <summary>Registers the scene under its name; returns its build index, or -1 (logged) when the name is taken.</summary>
    /// <param name="assets">Where asset paths resolve; by default the resource folder of the engine loading the scene.</param>
    public static int Register(SceneManager scenes, SceneAsset scene, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(scene);
        if (scenes.IndexOf(scene.Name) >= 0)
        {
            Log($"{scene.File}: a scene named '{scene.Name}' is already registered");
            return -1;
        }
        return scenes.Register(scene.Name, _ => Build(scene, assets));
    }

    /// <summary>Registers scene JSON text; <paramref name="file"/> names it in errors. Returns the build index or -1.</summary>
    public static int RegisterJson(SceneManager scenes, string name, string json, string file, IAssetResolver? assets = null)
    {
        try
        {
            return Register(scenes, SceneAsset.Parse(name, System.Text.Encoding.UTF8.GetBytes(json), file), assets);
        }
        catch (AssetFormatException ex)
        {
            Log(ex.Message);
            return -1;
        }
    }

    /// <summary>
    /// Registers a scene file ("Main.scene.json"); the scene's name is its "name", else the file name
    /// without its ending. Returns the build index, or -1 (logged) for a file that is missing, unreadable or malformed.
    /// </summary>
    public static int RegisterFile(SceneManager scenes, string path, IAssetResolver? assets = null)
    {
        var file = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log($"{file}: couldn't be read: {ex.Message}");
            return -1;
        }
        try
        {
            return Register(scenes, SceneAsset.Parse(SceneName(file), bytes, file), assets);
        }
        catch (AssetFormatException ex)
        {
            Log(ex.Message);
            return -1;
        }
    }

    /// <summary>Builds a scene's objects into the scene being loaded (for scenes registered with a builder of their own).</summary>
    public static void Build(SceneAsset scene, IAssetResolver? assets)
    {
        var engine = GameEngine.Current;
        var builder = new ObjectTreeBuilder(scene.File, assets ?? AssetLookup.ForEngine(engine), rootsAreNamed: true);
        try
        {
            var index = 0;
            foreach (var node in scene.RootObjects) builder.Create(node, $"children[{index++}]", "New Object");
            builder.Bind();
        }
        catch (Exception ex)
        {
            builder.DestroyCreated();
            Log($"Scene '{scene.Name}' was loaded empty: {(ex is AssetFormatException ? ex.Message : $"{scene.File}: {ex.Message}")}");
            return;
        }
        foreach (var (root, active) in builder.Roots) root.SetActive(active);
    }

    private static string SceneName(string file) =>
        ResourceFileKinds.TryClassify(file, out var name, out _) ? name : file;

    private static void Log(string text)
    {
        var line = LogPrefix + text;
        if (GameEngine.CurrentOrNull?.Log is { } log) log.Error(line);
        else Console.Error.WriteLine(line);
    }
}

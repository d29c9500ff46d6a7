using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// Registered scenes by name and build index, the loaded scenes and scene loading. A load asked for during a
/// frame happens at the end of that frame; <see cref="SceneLoaded"/> is raised after the new scene's objects exist
/// (and ran Awake and OnEnable).
/// </summary>
[LuaBound]
public sealed class SceneManager
{
    private readonly List<(string Name, Action<Scene> Build)> _registered = [];
    private readonly List<Scene> _loaded = [];
    private readonly Queue<(int Index, LoadSceneMode Mode)> _pending = new();
    private Scene? _building;

    internal SceneManager()
    {
        ActiveScene = new Scene("Untitled", -1);
        _loaded.Add(ActiveScene);
        SurvivorScene = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>Raised after a scene was loaded: the scene and the mode (0 single, 1 additive).</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene SurvivorScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int RegisteredCount => _registered.Count;

    public bool HasLoadPending => _pending.Count > 0;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// Registers a scene; its build index is its position in registration order. <paramref name="build"/> creates
    /// the scene's objects when it loads.
    /// </summary>
    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already registered.");
        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    public int IndexOf(string name) => _registered.FindIndex(s => s.Name == name);

    /// <summary>Asks for a load at the end of the frame; false (and an error logged) for an unknown scene.</summary>
    public bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            GameEngine.Current.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return false;
        }
        _pending.Enqueue((index, mode));
        return true;
    }

    public bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count)
        {
            GameEngine.Current.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered.");
            return false;
        }
        _pending.Enqueue((buildIndex, mode));
        return true;
    }

    /// <summary>
    /// Loads the program's first scene at once, before the first frame, as the engine starts with its first scene:
    /// its objects' Awake and OnEnable run now and their Start in the first frame, which a load asked for with
    /// <see cref="LoadScene(string, LoadSceneMode)"/> would leave to the second.
    /// </summary>
    [LuaHidden]
    public bool LoadFirstScene(string name)
    {
        if (!LoadScene(name)) return false;
        RunPendingLoads();
        return true;
    }

    /// <summary>Unloads a scene loaded additively, destroying its objects.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_loaded.Contains(scene) || scene == SurvivorScene) return;
        DestroyRoots(scene);
        _loaded.Remove(scene);
        if (ActiveScene == scene && _loaded.Count > 0) ActiveScene = _loaded[0];
    }

    public void SetActiveScene(Scene scene)
    {
        if (_loaded.Contains(scene)) ActiveScene = scene;
    }

    internal void RunPendingLoads()
    {
        while (_pending.TryDequeue(out var load)) LoadNow(load.Index, load.Mode);
    }

    internal SceneObject? FindActiveObject(string name)
    {
        foreach (var scene in _loaded)
        {
            var found = FindIn(scene, name);
            if (found is not null) return found;
        }
        return FindIn(SurvivorScene, name);
    }

    internal IEnumerable<SceneObject> AllRoots()
    {
        foreach (var scene in _loaded.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                yield return root;
        foreach (var root in SurvivorScene.RootObjects.ToArray()) yield return root;
    }

    private void LoadNow(int index, LoadSceneMode mode)
    {
        var (name, build) = _registered[index];
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray())
            {
                DestroyRoots(old);
                old.IsLoaded = false;
            }
            _loaded.Clear();
        }
        var scene = new Scene(name, index);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        _building = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            GameEngine.Current.Log.Exception(ex);
        }
        finally
        {
            _building = null;
        }
        RaiseSceneLoaded(scene, mode);
    }

    private void RaiseSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SceneLoaded is null) return;
        foreach (var handler in SceneLoaded.GetInvocationList())
        {
            try
            {
                ((Action<Scene, LoadSceneMode>)handler)(scene, mode);
            }
            catch (Exception ex)
            {
                GameEngine.Current.Log.Exception(ex);
            }
        }
    }

    private static void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) Destroyer.DestroyNow(root);
    }

    private static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (var child in node.Transform.ChildList)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}

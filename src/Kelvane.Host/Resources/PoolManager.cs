using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Inactive copies of template objects that scripts take and give back instead of creating and destroying them.
/// Pools are keyed by the template's object name (or a component type's full name for the typed forms) and live
/// under the manager's object.
/// </summary>
[LuaBound]
public sealed class PoolManager : Behaviour
{
    private const int DefaultGrowth = 5;

    /// <summary>The last manager created in the calling thread's current engine, or null.</summary>
    public static PoolManager? Instance => GameEngine.CurrentOrNull?.Services.Find<PoolManager>() is { } live && IsAlive(live) ? live : null;

    /// <summary>Inactive objects by pool key, in insertion order.</summary>
    public Dictionary<string, List<SceneObject>> pool { get; } = new(StringComparer.Ordinal);

    protected override void Awake() => Engine.Services.Set(this);

    protected override void OnDestroy()
    {
        pool.Clear();
        Engine.Services.Remove(this);
    }

    /// <summary>
    /// Makes sure the template's pool exists; a pool holding fewer than <paramref name="size"/> objects grows by
    /// <paramref name="size"/> deactivated copies.
    /// </summary>
    public void Init(SceneObject template, int size) => Init(template.Name, template, size);

    /// <summary>Takes the first pooled copy of the template (the pool refills by five when empty) and activates it.</summary>
    /// <returns>The copy, or null (logged) when the template cannot be copied.</returns>
    public SceneObject? Get(SceneObject template) => Get(template.Name, template);

    /// <summary>Returns an object to the pool named <paramref name="name"/>: under the manager, inactive, renamed.</summary>
    public void BackToPool(string name, SceneObject obj)
    {
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.SetActive(false);
        obj.Name = name;
        if (!pool.TryGetValue(name, out var list)) pool[name] = list = [];
        if (!list.Contains(obj)) list.Add(obj);
    }

    public void Init<T>(T template, int size) where T : Component =>
        Init(typeof(T).FullName!, template.SceneObject, size);

    public T? Get<T>(T template) where T : Component => Get(typeof(T).FullName!, template.SceneObject)?.GetComponent<T>();

    public void BackToPool<T>(T component) where T : Component => BackToPool(typeof(T).FullName!, component.SceneObject);

    private void Init(string key, SceneObject template, int size)
    {
        if (!pool.TryGetValue(key, out var list)) pool[key] = list = [];
        else if (list.Count >= size) return;
        for (var i = 0; i < size; i++)
        {
            var copy = Templates.Instantiate(template, Transform);
            if (copy is null) return;
            copy.SetActive(false);
            copy.Name = key;
            list.Add(copy);
        }
    }

    private SceneObject? Get(string key, SceneObject template)
    {
        if (!pool.TryGetValue(key, out var list) || list.Count == 0)
        {
            Init(key, template, DefaultGrowth);
            list = pool[key];
        }
        if (list.Count == 0)
        {
            Engine.Log.Error($"PoolManager>> the template of pool '{key}' could not be copied");
            return null;
        }
        var obj = list[0];
        list.RemoveAt(0);
        obj.SetActive(true);
        return obj;
    }
}

using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The game's pool of pieces and effects: objects handed out by tag (the <see cref="ItemsTypes"/> names, "Item"
/// for plain pieces) and put back when they leave the board, so a level never creates and frees pieces one by
/// one. A tag without a free object gets a new one from its template: a content template set with
/// <see cref="SetTemplate"/>, else the built-in piece of the item template settings. An object handed out stays
/// out until it is put back, even while it is inactive (a piece hidden inside a box is still on the board).
/// </summary>
[LuaBound]
public sealed class ObjectPooler : Behaviour
{
    public const string ObjectName = "[ObjectPooler]";

    private readonly Dictionary<string, List<SceneObject>> _pooled = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> _out = [];
    private readonly Dictionary<string, int> _created = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private List<ItemCombineBehaviour>? _combineBehaviours;

    /// <summary>Logs every hand-out and return (" unpooled" / " pooled").</summary>
    public bool debug;

    /// <summary>The built-in templates the pool builds pieces from.</summary>
    public ItemTemplateSettings settings = ItemTemplateSettings.Shipped;

    /// <summary>The pool of the calling thread's engine, or null before one exists.</summary>
    public static ObjectPooler? Instance => LevelScope.Current.Pooler is { } p && IsAlive(p) ? p : null;

    /// <summary>The pool of the calling thread's engine, made on first use on an object of its own.</summary>
    public static ObjectPooler GetOrCreate() => Instance ?? new SceneObject(ObjectName).AddComponent<ObjectPooler>();

    protected override void Awake()
    {
        var scope = LevelScope.For(Engine);
        if (scope.Pooler is { } other && IsAlive(other) && other != this) SceneObject.Destroy(SceneObject);
        else scope.Pooler = this;
    }

    protected override void OnDestroy()
    {
        var scope = LevelScope.For(Engine);
        if (scope.Pooler == this) scope.Pooler = null;
    }

    /// <summary>Makes a content template the source of new objects for <paramref name="tag"/>, in place of the built-in one.</summary>
    public void SetTemplate(string tag, SceneObject template) => _templates[tag] = template;

    public bool HasTemplate(string tag) => _templates.ContainsKey(tag) || settings.Find(tag) is not null;

    /// <summary>
    /// An object of the tag that is in the pool (or, with <paramref name="canBeActive"/>, any active one of them),
    /// a new one from the tag's template when none is free, with its active state set to <paramref name="active"/>.
    /// Null when the tag has no template.
    /// </summary>
    public SceneObject? GetPooledObject(string tag, bool active = true, bool canBeActive = false)
    {
        var list = ListOf(tag);
        SceneObject? found = null;
        for (var i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (!IsAlive(candidate))
            {
                list.RemoveAt(i--);
                _out.Remove(candidate);
                continue;
            }
            if (_out.Contains(candidate) && !(canBeActive && candidate.ActiveSelf)) continue;
            found = candidate;
            break;
        }
        found ??= Create(tag);
        if (found is null) return null;
        _out.Add(found);
        found.Transform.SetParent(null);
        found.SetActive(active);
        if (debug) Engine.Log.Info(found.Name + " unpooled");
        return found;
    }

    /// <summary>Makes sure <paramref name="count"/> objects of the tag wait in the pool, so play takes them without creating any.</summary>
    public void Prewarm(string tag, int count)
    {
        while (PooledCount(tag) < count)
        {
            if (Create(tag) is null) return;
        }
    }

    /// <summary>Deactivates the object so it can be handed out again.</summary>
    public void PutBack(SceneObject obj)
    {
        if (!IsAlive(obj)) return;
        if (debug) Engine.Log.Info(obj.Name + " pooled");
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        _out.Remove(obj);
        var list = ListOf(obj.Tag);
        if (!list.Contains(obj)) list.Add(obj);
    }

    /// <summary>Puts the object back into the pool of its engine, if there is one.</summary>
    public static void ReturnToPool(SceneObject obj) => Instance?.PutBack(obj);

    /// <summary>An effect object of the tag, taken from the pool or built: a sprite that goes back after its time.</summary>
    public SceneObject GetPooledEffect(string tag)
    {
        var effect = GetPooledObject(tag);
        if (effect is not null) return effect;
        var obj = ItemFactory.CreateEffect(tag, Transform);
        ListOf(tag).Add(obj);
        _out.Add(obj);
        _created[tag] = _created.GetValueOrDefault(tag) + 1;
        obj.Transform.SetParent(null);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>How many objects of the tag were created.</summary>
    public int CreatedCount(string tag) => _created.GetValueOrDefault(tag);

    /// <summary>How many objects of the tag are handed out now.</summary>
    public int OutCount(string tag) => ListOf(tag).Count(o => IsAlive(o) && _out.Contains(o));

    /// <summary>How many objects of the tag wait in the pool now.</summary>
    public int PooledCount(string tag) => ListOf(tag).Count(o => IsAlive(o) && !_out.Contains(o));

    /// <summary>Whether the object is handed out (on the board or in use), as opposed to waiting in the pool.</summary>
    public bool IsOut(SceneObject obj) => _out.Contains(obj);

    /// <summary>The tags the pool has created objects for.</summary>
    public IEnumerable<string> Tags => _created.Keys;

    /// <summary>The bonus patterns of the built-in templates, one holder per template with patterns.</summary>
    public IReadOnlyList<ItemCombineBehaviour> GetCombineBehaviours()
    {
        if (_combineBehaviours is not null) return _combineBehaviours;
        _combineBehaviours = [];
        foreach (var template in settings.templates)
        {
            if (template.patterns.Count == 0) continue;
            var holder = new SceneObject("patterns " + template.tag);
            holder.SetActive(false);
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            _combineBehaviours.Add(ItemFactory.AddPatterns(holder, template));
        }
        return _combineBehaviours;
    }

    private List<SceneObject> ListOf(string tag)
    {
        if (!_pooled.TryGetValue(tag, out var list)) _pooled[tag] = list = [];
        return list;
    }

    private SceneObject? Create(string tag)
    {
        SceneObject? obj;
        if (_templates.TryGetValue(tag, out var content))
        {
            obj = Templates.Instantiate(content, Transform);
            obj?.SetActive(false);
        }
        else
        {
            obj = settings.Find(tag) is { } template ? ItemFactory.Create(template, Transform) : null;
        }
        if (obj is null) return null;
        obj.Tag = tag;
        ListOf(tag).Add(obj);
        _created[tag] = _created.GetValueOrDefault(tag) + 1;
        return obj;
    }
}

using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The game's pool of pieces and effects. Objects are handed out by tag (the item kind's name, "Item" for plain
/// pieces); a free (inactive) one is reused, else a new copy of the tag's template is made. Pooled objects live
/// under the pooler's object; <see cref="PutBack"/> deactivates them for reuse.
/// </summary>
[LuaBound]
public sealed class ObjectPooler : Behaviour
{
    private readonly Dictionary<string, List<SceneObject>> _pooled = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    /// <summary>Objects handed out and not put back; a hidden piece on the board is inactive but not free.</summary>
    private readonly HashSet<SceneObject> _inUse = [];

    /// <summary>The pooler of the running level (the last one created on this engine).</summary>
    public static ObjectPooler? Instance => LevelScope.Current.Pooler is { } p && IsAlive(p) ? p : null;

    /// <summary>Logs every hand-out and return (" unpooled" / " pooled").</summary>
    public bool debug;

    protected override void Awake()
    {
        Match3Layers.Ensure();
        LevelScope.For(Engine).Pooler = this;
    }

    protected override void OnDestroy()
    {
        var scope = LevelScope.For(Engine);
        if (scope.Pooler == this) scope.Pooler = null;
    }

    /// <summary>Makes <paramref name="template"/> the source of new objects for <paramref name="tag"/>.</summary>
    public void SetTemplate(string tag, SceneObject template) => _templates[tag] = template;

    public bool HasTemplate(string tag) => _templates.ContainsKey(tag);

    /// <summary>
    /// A pooled object tagged <paramref name="tag"/>: a free one (put back or never handed out), or with <paramref name="canBeActive"/> also an
    /// active one, else a new copy of the tag's template; its active state is set to <paramref name="active"/>.
    /// Null when the tag has no template.
    /// </summary>
    public SceneObject? GetPooledObject(string tag, bool active = true, bool canBeActive = false)
    {
        if (!_pooled.TryGetValue(tag, out var list)) _pooled[tag] = list = [];
        list.RemoveAll(o => !IsAlive(o));
        _inUse.RemoveWhere(o => !IsAlive(o));
        var found = list.Find(o => !o.ActiveSelf && !_inUse.Contains(o)) ?? (canBeActive ? list.FirstOrDefault() : null);
        if (found is null)
        {
            if (!_templates.TryGetValue(tag, out var template)) return null;
            found = Templates.Instantiate(template, Transform);
            if (found is null) return null;
            found.Tag = tag;
            found.SetActive(false);
            list.Add(found);
        }
        _inUse.Add(found);
        found.SetActive(active);
        if (debug) Engine.Log.Info(found.Name + " unpooled");
        return found;
    }

    /// <summary>Deactivates a pooled object so it can be handed out again.</summary>
    public void PutBack(SceneObject obj)
    {
        if (!IsAlive(obj)) return;
        _inUse.Remove(obj);
        obj.SetActive(false);
        if (!_pooled.TryGetValue(obj.Tag, out var list)) _pooled[obj.Tag] = list = [];
        if (!list.Contains(obj)) list.Add(obj);
        if (obj.Transform.Parent != Transform) obj.Transform.SetParent(Transform, worldPositionStays: false);
        if (debug) Engine.Log.Info(obj.Name + " pooled");
    }
}

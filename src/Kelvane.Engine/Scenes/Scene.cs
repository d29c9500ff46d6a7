/*
 * Keeps the ordered list of root objects that SceneManager walks to find and destroy a scene's
 * objects, beside an identity fixed at construction.
 */
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Scenes;

/// <summary>A loaded scene: a name, a build index (-1 when it has none) and its root objects in order.</summary>
[LuaBound]
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>
    /// A live view, not a snapshot: SceneManager copies it before destroying roots, since changing
    /// the list during enumeration would throw.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public override string ToString() => $"{Name} ({BuildIndex})";

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => ReferenceLists.Remove(_roots, root);

    internal int RootIndexOf(SceneObject root) => ReferenceLists.IndexOf(_roots, root);

    internal void MoveRoot(SceneObject root, int index)
    {
        if (!ReferenceLists.Remove(_roots, root)) return;
        // The index counts places after the removal: in A, B, C, moving A to 2 gives B, C, A, and
        // 9 clamps to the same end.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }
}

using Kelvane.Engine.Objects;
using Kelvane.Engine.Serialization;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// Copies a live hierarchy: every object with its name, tag, layer, own active flag and local pose, and every
/// component of the same type with its content fields copied (the members <see cref="ContentMemberMap"/> lists).
/// References to objects and components inside the copied hierarchy point to their copies; all others are shared.
/// Like a built template, the copy's root stays inactive until its fields are in place.
/// </summary>
internal static class ObjectTreeCloner
{
    public static SceneObject Clone(SceneObject original, Placement placement)
    {
        var copies = new Dictionary<EngineObject, EngineObject>();
        var pairs = new List<(Component From, Component To)>();
        var root = CreateCopy(original, parent: null, copies, pairs);
        try
        {
            foreach (var (from, to) in pairs)
                ContentValueCopier.CopyMembers(from, to, o => copies.TryGetValue(o, out var copy) ? copy : o);
        }
        catch
        {
            SceneObject.DestroyImmediate(root);
            throw;
        }
        placement.Apply(root, original.ActiveSelf);
        return root;
    }

    private static SceneObject CreateCopy(SceneObject source, Transform? parent,
        Dictionary<EngineObject, EngineObject> copies, List<(Component From, Component To)> pairs)
    {
        var copy = TransformKinds.Create(source.Transform.GetType(), source.Name);
        try
        {
            if (parent is null)
            {
                copy.SetActive(false);
            }
            else
            {
                copy.Transform.SetParent(parent, worldPositionStays: false);
                copy.SetActive(source.ActiveSelf);
            }
            copy.Tag = source.Tag;
            copy.Layer = source.Layer;
            copy.Transform.LocalPosition = source.Transform.LocalPosition;
            copy.Transform.LocalRotation = source.Transform.LocalRotation;
            copy.Transform.LocalScale = source.Transform.LocalScale;
            copies[source] = copy;
            copies[source.Transform] = copy.Transform;
            pairs.Add((source.Transform, copy.Transform));
            foreach (var component in source.ComponentList)
            {
                if (component is Transform || component.IsGone) continue;
                var added = copy.AddComponent(component.GetType());
                copies[component] = added;
                pairs.Add((component, added));
            }
            foreach (var child in source.Transform.ChildList)
                if (!child.IsGone) CreateCopy(child.SceneObject, copy.Transform, copies, pairs);
        }
        catch when (parent is null)
        {
            SceneObject.DestroyImmediate(copy);
            throw;
        }
        return copy;
    }
}

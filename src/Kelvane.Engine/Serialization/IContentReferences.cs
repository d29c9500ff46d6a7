using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Serialization;

/// <summary>What reference values in content resolve against while a tree is built.</summary>
internal interface IContentReferences
{
    /// <summary>The object at a path inside the tree being built; null when there is none.</summary>
    SceneObject? FindObject(string path);

    /// <summary>The asset at a path as <paramref name="type"/>; null when it cannot be had.</summary>
    EngineObject? FindAsset(string path, Type type);

    /// <summary>The component type a reference names after its ":"; null when no such type is registered.</summary>
    Type? FindComponentType(string name);
}

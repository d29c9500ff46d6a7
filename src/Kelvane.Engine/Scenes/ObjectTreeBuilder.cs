using System.Numerics;
using System.Text.Json;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Serialization;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// Builds scene objects from the tree form of templates and scenes in three steps, so that content's values are in
/// place before any Awake: <see cref="Create"/> makes every object of a tree with its components while the tree's
/// root is inactive; <see cref="Bind"/> sets the transforms and component fields (references may point anywhere in
/// the trees created, forwards included); the caller then places each root and gives it its own active flag.
/// </summary>
/// <remarks>
/// Reference paths are names of children separated by "/". In a template they start at the template's root ("" or
/// "." is the root itself); in a scene the first name is a root object of the scene. Every problem raises an
/// <see cref="AssetFormatException"/> naming the file and the field; <see cref="DestroyCreated"/> then removes
/// what was made, which ran no life-cycle call yet.
/// </remarks>
internal sealed class ObjectTreeBuilder : IContentReferences
{
    private static readonly HashSet<string> s_objectKeys =
        ["name", "active", "tag", "layer", "transform", "rect", "components", "children"];

    private readonly string _file;
    private readonly IAssetResolver _assets;
    private readonly bool _rootsAreNamed;
    private readonly ContentValueReader _reader;
    private readonly List<(SceneObject Root, bool Active)> _roots = [];
    private readonly List<(object Target, JsonElement Json, string Path)> _components = [];
    private readonly List<(Transform Target, JsonElement Json, string Path)> _transforms = [];

    /// <param name="rootsAreNamed">True for scenes: a reference path starts with the name of a root object.</param>
    public ObjectTreeBuilder(string file, IAssetResolver assets, bool rootsAreNamed)
    {
        _file = file;
        _assets = assets;
        _rootsAreNamed = rootsAreNamed;
        _reader = new ContentValueReader(file, this);
    }

    public IReadOnlyList<(SceneObject Root, bool Active)> Roots => _roots;

    /// <summary>Creates the tree of <paramref name="node"/> with an inactive root and returns the root.</summary>
    public SceneObject Create(JsonElement node, string path, string defaultName)
    {
        return CreateObject(node, path, defaultName, parent: null);
    }

    /// <summary>Sets the transforms and component fields of everything created so far.</summary>
    public void Bind()
    {
        foreach (var (target, json, path) in _transforms) BindTransform(target, json, path);
        foreach (var (target, json, path) in _components) BindFields(target, json, path);
    }

    public void DestroyCreated()
    {
        foreach (var (root, _) in _roots) SceneObject.DestroyImmediate(root);
        _roots.Clear();
    }

    public SceneObject? FindObject(string path)
    {
        if (_roots.Count == 0) return null;
        if (!_rootsAreNamed) return path is "" or "." ? _roots[0].Root : _roots[0].Root.Transform.Find(path)?.SceneObject;
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var (root, _) in _roots)
        {
            if (root.Name != rootName) continue;
            return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
        }
        return null;
    }

    /// <summary>Assets come from the resolver; a scene object or component asset is a template's dormant original.</summary>
    public EngineObject? FindAsset(string path, Type type)
    {
        if (!ContentValueTypes.IsObjectReference(type)) return _assets.Resolve(path, type);
        return _assets.Resolve(path, typeof(TemplateAsset)) is TemplateAsset template
            ? Templates.Prototype(template, _assets)
            : null;
    }

    public Type? FindComponentType(string name) => ComponentTypes.Find(name);

    private SceneObject CreateObject(JsonElement node, string path, string defaultName, Transform? parent)
    {
        var name = AssetJson.OptionalString(node, "name", _file, path) ?? defaultName;
        var active = AssetJson.OptionalBool(node, "active", _file, path) ?? true;
        var rect = AssetJson.OptionalObject(node, "rect", _file, path);
        var obj = TransformKinds.Create(rect is null ? typeof(Transform) : RectTransformType(path), name);
        if (parent is null)
        {
            obj.SetActive(false);
            _roots.Add((obj, active));
        }
        else
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.SetActive(active);
        }
        if (AssetJson.OptionalString(node, "tag", _file, path) is { } tag) obj.Tag = tag;
        if (AssetJson.OptionalInt(node, "layer", _file, path) is { } layer) obj.Layer = layer;
        if ((rect ?? AssetJson.OptionalObject(node, "transform", _file, path)) is { } pose)
            _transforms.Add((obj.Transform, pose, AssetJson.Join(path, rect is null ? "transform" : "rect")));
        foreach (var property in node.EnumerateObject())
            if (!s_objectKeys.Contains(property.Name))
                AssetLog.Warning($"{_file}: {AssetJson.Join(path, property.Name)}: unknown key; ignored");
        AddComponents(obj, node, path);
        if (AssetJson.OptionalArray(node, "children", _file, path) is { } children)
        {
            var index = 0;
            foreach (var child in children.EnumerateArray())
            {
                CreateObject(child, AssetJson.Index(AssetJson.Join(path, "children"), index), "New Object", obj.Transform);
                index++;
            }
        }
        return obj;
    }

    private Type RectTransformType(string path)
    {
        var type = ComponentTypes.Find(ComponentTypes.RectTransformName);
        return type is not null && typeof(Transform).IsAssignableFrom(type)
            ? type
            : throw new AssetFormatException(_file, AssetJson.Join(path, "rect"), "no rectangle transform type is registered");
    }

    private void AddComponents(SceneObject obj, JsonElement node, string path)
    {
        if (AssetJson.OptionalArray(node, "components", _file, path) is not { } components) return;
        var index = 0;
        foreach (var json in components.EnumerateArray())
        {
            var componentPath = AssetJson.Index(AssetJson.Join(path, "components"), index++);
            var typePath = AssetJson.Join(componentPath, "type");
            var typeName = AssetJson.RequireString(json, "type", _file, componentPath);
            if (!ComponentTypes.TryFind(typeName, out var type, out var error))
                throw new AssetFormatException(_file, typePath, error);
            if (typeof(Transform).IsAssignableFrom(type))
                throw new AssetFormatException(_file, typePath, "a transform is given by the object's \"transform\" or \"rect\"");
            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception ex) when (ex is not AssetFormatException)
            {
                throw new AssetFormatException(_file, typePath, $"a {typeName} couldn't be created: {Innermost(ex).Message}", ex);
            }
            _components.Add((component, json, componentPath));
        }
    }

    private void BindTransform(Transform transform, JsonElement json, string path)
    {
        var rest = new List<JsonProperty>();
        foreach (var property in json.EnumerateObject())
        {
            var keyPath = AssetJson.Join(path, property.Name);
            switch (property.Name)
            {
                case "position" or "localPosition":
                    if (Read<Vector3>(property.Value, keyPath) is { } position) transform.LocalPosition = position;
                    break;
                case "rotation" or "localRotation":
                    if (Read<Quaternion>(property.Value, keyPath) is { } rotation) transform.LocalRotation = rotation;
                    break;
                case "eulerAngles" or "localEulerAngles":
                    if (Read<Vector3>(property.Value, keyPath) is { } euler) transform.LocalEulerAngles = euler;
                    break;
                case "scale" or "localScale":
                    if (Read<Vector3>(property.Value, keyPath) is { } scale) transform.LocalScale = scale;
                    break;
                default:
                    rest.Add(property);
                    break;
            }
        }
        foreach (var property in rest) BindField(transform, property, path);
    }

    private T? Read<T>(JsonElement value, string path) where T : struct =>
        _reader.TryRead(value, typeof(T), path, out var read) ? (T)read! : null;

    private void BindFields(object target, JsonElement json, string path)
    {
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "type") continue;
            BindField(target, property, path);
        }
    }

    private void BindField(object target, JsonProperty property, string path)
    {
        var fieldPath = AssetJson.Join(path, property.Name);
        var type = target.GetType();
        ContentMemberMap map;
        try
        {
            map = ContentMemberMap.For(type);
        }
        catch (InvalidOperationException ex)
        {
            throw new AssetFormatException(_file, fieldPath, ex.Message, ex);
        }
        if (!map.TryGet(property.Name, out var member))
        {
            AssetLog.Warning($"{_file}: {fieldPath}: {type.Name} has no content field \"{property.Name}\"; ignored");
            return;
        }
        if (!_reader.TryRead(property.Value, member.Type, fieldPath, out var value)) return;
        try
        {
            member.Set(target, value);
        }
        catch (Exception ex) when (ex is not AssetFormatException)
        {
            throw new AssetFormatException(_file, fieldPath, $"{type.Name} refused the value: {ex.Message}", ex);
        }
    }

    private static Exception Innermost(Exception ex) => ex.InnerException is null ? ex : Innermost(ex.InnerException);
}

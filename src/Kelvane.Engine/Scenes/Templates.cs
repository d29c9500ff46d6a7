using System.Numerics;
using System.Text;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// Instantiates templates and live objects as deep copies: every object, component and content field is copied;
/// references that point inside the template point into the copy, references to other objects and to assets are
/// shared. The copy is placed under <c>parent</c> with the template's local pose (or at the world pose given), and
/// its field values are set before Awake: the copy is built inactive and then takes the template's own active
/// flag, so an active copy has run Awake and OnEnable when the call returns, and an inactive one runs them at its
/// first activation. Asset paths resolve through <c>assets</c>, by default the engine's resource folder.
/// </summary>
/// <remarks>
/// Malformed content is never thrown at the caller: the error, naming the file and the field
/// ("Launch.template.json: components[2].speed: expected a number, found a string"), goes to the log and the call
/// returns null, leaving nothing behind. Use on the main thread.
/// </remarks>
public static class Templates
{
    private const string LogPrefix = "[Templates] ";

    public static SceneObject? Instantiate(TemplateAsset? template, Transform? parent = null, IAssetResolver? assets = null) =>
        Build(template, new Placement(parent), assets);

    public static SceneObject? Instantiate(TemplateAsset? template, Vector3 position, Quaternion rotation,
        Transform? parent = null, IAssetResolver? assets = null) =>
        Build(template, new Placement(parent, position, rotation), assets);

    /// <summary>Instantiates template JSON text; <paramref name="file"/> names it in errors and, without its ending, names the root.</summary>
    public static SceneObject? InstantiateJson(string json, string file, Transform? parent = null, IAssetResolver? assets = null)
    {
        TemplateAsset template;
        try
        {
            template = TemplateAsset.Parse(RootName(file), Encoding.UTF8.GetBytes(json), file);
        }
        catch (AssetFormatException ex)
        {
            Fail(ex.Message);
            return null;
        }
        return Build(template, new Placement(parent), assets);
    }

    /// <summary>Copies a live object and its children (a template's original included).</summary>
    public static SceneObject? Instantiate(SceneObject? original, Transform? parent = null) =>
        Clone(original, new Placement(parent));

    public static SceneObject? Instantiate(SceneObject? original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Clone(original, new Placement(parent, position, rotation));

    /// <summary>Copies the component's object and returns the copy's component of the same place.</summary>
    public static T? Instantiate<T>(T? original, Transform? parent = null) where T : Component
    {
        if (!EngineObject.IsAlive(original)) return MissingTarget("object") as T;
        var index = IndexOf(original.SceneObject.Components, original);
        var copy = Clone(original.SceneObject, new Placement(parent));
        return copy?.Components[index] as T;
    }

    /// <summary>
    /// The template's dormant original: an inactive object tree outside every scene whose components never run,
    /// built once per template and engine. Content refers to templates this way; read its components to inspect
    /// the template, and instantiate it for live copies. Null (logged) when the template's content is wrong.
    /// </summary>
    public static SceneObject? Prototype(TemplateAsset? template, IAssetResolver? assets = null)
    {
        if (!EngineObject.IsAlive(template)) return MissingTarget("template");
        try
        {
            var engine = GameEngine.Current;
            return TemplatePrototypes.Of(engine).Get(template, assets ?? AssetLookup.ForEngine(engine));
        }
        catch (Exception ex)
        {
            Fail(ex is AssetFormatException ? ex.Message : $"{template.File}: {ex.Message}");
            return null;
        }
    }

    private static SceneObject? Build(TemplateAsset? template, Placement placement, IAssetResolver? assets)
    {
        if (!EngineObject.IsAlive(template)) return MissingTarget("template");
        if (!PlacementIsUsable(placement)) return null;
        var builder = new ObjectTreeBuilder(template.File, assets ?? AssetLookup.ForEngine(GameEngine.Current), rootsAreNamed: false);
        try
        {
            var root = builder.Create(template.Root, "", template.Name);
            builder.Bind();
            placement.Apply(root, builder.Roots[0].Active);
            return root;
        }
        catch (Exception ex)
        {
            builder.DestroyCreated();
            Fail(ex is AssetFormatException ? ex.Message : $"{template.File}: {ex.Message}");
            return null;
        }
    }

    private static SceneObject? Clone(SceneObject? original, Placement placement)
    {
        if (!EngineObject.IsAlive(original)) return MissingTarget("object");
        if (!PlacementIsUsable(placement)) return null;
        try
        {
            return ObjectTreeCloner.Clone(original, placement);
        }
        catch (Exception ex)
        {
            Fail($"'{original.Name}' couldn't be copied: {ex.Message}");
            return null;
        }
    }

    private static bool PlacementIsUsable(Placement placement)
    {
        if (placement.Parent is null || EngineObject.IsAlive(placement.Parent)) return true;
        Fail("the parent to instantiate under was destroyed");
        return false;
    }

    private static SceneObject? MissingTarget(string what)
    {
        Fail($"the {what} to instantiate is missing or was destroyed");
        return null;
    }

    private static void Fail(string text) => GameEngine.Current.Log.Error(LogPrefix + text);

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (var i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], component)) return i;
        return -1;
    }

    private static string RootName(string file) =>
        ResourceFileKinds.TryClassify(Path.GetFileName(file), out var name, out _) ? name : Path.GetFileName(file);
}

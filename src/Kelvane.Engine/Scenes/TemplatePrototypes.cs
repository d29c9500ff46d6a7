using System.Runtime.CompilerServices;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// The dormant originals of an engine's templates: one object tree per template, built on first use under a hidden
/// inactive holder that belongs to no scene, so its components never run Awake, scene loads leave it alone and
/// searches do not find it. Content that names a template as a scene object or component field gets its original;
/// instantiating the original gives a live copy.
/// </summary>
internal sealed class TemplatePrototypes
{
    private readonly ConditionalWeakTable<TemplateAsset, SceneObject> _built = new();
    private readonly SceneObject _holder;

    private TemplatePrototypes()
    {
        _holder = new SceneObject("[Templates]");
        _holder.SetActive(false);
        _holder.ForgetScene();
    }

    public static TemplatePrototypes Of(GameEngine engine) => engine.Services.Get(static _ => new TemplatePrototypes());

    /// <summary>The template's original, built now when needed; a template that names itself gets the one being built.</summary>
    /// <exception cref="AssetFormatException">The template's content is wrong.</exception>
    public SceneObject Get(TemplateAsset template, IAssetResolver assets)
    {
        if (_built.TryGetValue(template, out var built) && EngineObject.IsAlive(built)) return built;
        var builder = new ObjectTreeBuilder(template.File, assets, rootsAreNamed: false);
        try
        {
            var root = builder.Create(template.Root, "", template.Name);
            root.Transform.SetParent(_holder.Transform, worldPositionStays: false);
            _built.AddOrUpdate(template, root);
            builder.Bind();
            root.SetActive(builder.Roots[0].Active);
            return root;
        }
        catch
        {
            _built.Remove(template);
            builder.DestroyCreated();
            throw;
        }
    }
}

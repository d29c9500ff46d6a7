using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// Resolves content's asset paths in order: the archive the content came from, then its dependencies (in the
/// manifest's order), then the resource folder. Archives that were unloaded are passed over.
/// </summary>
public sealed class AssetLookup(IReadOnlyList<PackedArchive> archives, ResourceFolder? resources) : IAssetResolver
{
    /// <summary>Only the resource folder.</summary>
    public AssetLookup(ResourceFolder resources) : this([], resources)
    {
    }

    public IReadOnlyList<PackedArchive> Archives { get; } = archives;

    public ResourceFolder? Resources { get; } = resources;

    /// <summary>The engine's resource folder alone: what content without an archive resolves against.</summary>
    public static AssetLookup ForEngine(GameEngine engine) => new(engine.Resources);

    /// <summary>An archive, its dependencies and the engine's resource folder.</summary>
    public static AssetLookup ForArchive(PackedArchive archive, IEnumerable<PackedArchive> dependencies, GameEngine engine) =>
        new([archive, .. dependencies], engine.Resources);

    public EngineObject? Resolve(string path, Type type)
    {
        foreach (var archive in Archives)
        {
            if (!EngineObject.IsAlive(archive)) continue;
            if (archive.LoadAsset(path, type) is { } found) return found;
        }
        return Resources?.Load(path, type);
    }
}

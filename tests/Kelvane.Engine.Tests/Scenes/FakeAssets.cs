/*
 * Answers asset requests from a dictionary that tests fill through Add, with paths compared
 * ordinally, so case matters.
 */
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Tests.Scenes;

/// <summary>Assets by path, as a resolver; notes every path asked for.</summary>
public sealed class FakeAssets : IAssetResolver
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    public List<string> Asked { get; } = [];

    public FakeAssets Add(string path, EngineObject asset)
    {
        _assets[path] = asset;
        return this;
    }

    public EngineObject? Resolve(string path, Type type)
    {
        Asked.Add(path);
        // An asset of another type than the one asked for gives null, just like an unknown path.
        return _assets.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset) ? asset : null;
    }
}

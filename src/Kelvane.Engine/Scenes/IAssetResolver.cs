using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Scenes;

/// <summary>Finds the assets that content names with {"asset": "path"}.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>; null when it cannot be had.</summary>
    EngineObject? Resolve(string path, Type type);
}

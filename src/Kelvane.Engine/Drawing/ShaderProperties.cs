using System.Numerics;
using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Drawing;

/// <summary>Named float, vector and texture values; the storage of materials and property blocks.</summary>
internal sealed class ShaderProperties
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out Texture2D? value) => _textures.TryGetValue(name, out value);

    public bool Has(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
    }

    public void CopyFrom(ShaderProperties other)
    {
        Clear();
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
    }
}

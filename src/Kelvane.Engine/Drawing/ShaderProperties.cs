/*
 * Stores values in three separate tables, one per type, with names compared by ordinal, so case
 * matters. Setters create a table on demand, and readers treat a missing table as an empty one.
 * The tables are independent: one name can hold a float and a vector at once.
 */
using System.Numerics;
using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Named float, vector and texture values; the storage of materials and property blocks. Every renderer has a
/// block and most never hold a value, so each table is made on its first value.
/// </summary>
internal sealed class ShaderProperties
{
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Vector4>? _vectors;
    private Dictionary<string, Texture2D?>? _textures;

    /// <summary>
    /// The pattern fails for a null table as well as for one emptied by Clear, so both count as
    /// empty.
    /// </summary>
    public bool IsEmpty => _floats is not { Count: > 0 } && _vectors is not { Count: > 0 } && _textures is not { Count: > 0 };

    public void SetFloat(string name, float value) => (_floats ??= new(StringComparer.Ordinal))[name] = value;

    public void SetVector(string name, Vector4 value) => (_vectors ??= new(StringComparer.Ordinal))[name] = value;

    /// <summary>
    /// A null texture is stored as an entry: Has and TryGetTexture then return true, so callers
    /// must check the value as well.
    /// </summary>
    public void SetTexture(string name, Texture2D? value) => (_textures ??= new(StringComparer.Ordinal))[name] = value;

    public bool TryGetFloat(string name, out float value)
    {
        value = 0f;
        return _floats is not null && _floats.TryGetValue(name, out value);
    }

    public bool TryGetVector(string name, out Vector4 value)
    {
        value = default;
        return _vectors is not null && _vectors.TryGetValue(name, out value);
    }

    public bool TryGetTexture(string name, out Texture2D? value)
    {
        value = null;
        return _textures is not null && _textures.TryGetValue(name, out value);
    }

    public bool Has(string name) =>
        _floats?.ContainsKey(name) == true || _vectors?.ContainsKey(name) == true || _textures?.ContainsKey(name) == true;

    public void Clear()
    {
        _floats?.Clear();
        _vectors?.Clear();
        _textures?.Clear();
    }

    /// <summary>
    /// Replaces the contents instead of merging. Going through the setters gives this object its
    /// own tables, while the textures themselves stay shared references.
    /// </summary>
    public void CopyFrom(ShaderProperties other)
    {
        Clear();
        if (other._floats is not null)
            foreach (var (k, v) in other._floats) SetFloat(k, v);
        if (other._vectors is not null)
            foreach (var (k, v) in other._vectors) SetVector(k, v);
        if (other._textures is not null)
            foreach (var (k, v) in other._textures) SetTexture(k, v);
    }
}

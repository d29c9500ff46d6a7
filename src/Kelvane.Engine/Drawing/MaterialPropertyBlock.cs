using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Values that override a shared material's for one renderer. A renderer keeps its own copy: read it with
/// <see cref="Renderer.GetPropertyBlock"/>, change it, and write it back with <see cref="Renderer.SetPropertyBlock"/>.
/// </summary>
[LuaBound]
public sealed class MaterialPropertyBlock
{
    internal ShaderProperties Properties { get; } = new();

    public bool IsEmpty => Properties.IsEmpty;

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public float GetFloat(string name) => Properties.TryGetFloat(name, out var value) ? value : 0f;

    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);

    public Vector4 GetVector(string name) => Properties.TryGetVector(name, out var value) ? value : Vector4.Zero;

    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public void SetTexture(string name, Texture2D? value) => Properties.SetTexture(name, value);

    public Texture2D? GetTexture(string name) => Properties.TryGetTexture(name, out var value) ? value : null;

    public bool HasProperty(string name) => Properties.Has(name);

    public void Clear() => Properties.Clear();
}

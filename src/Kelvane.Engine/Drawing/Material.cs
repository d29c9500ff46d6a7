using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// A shader and its named float, vector and texture values. Renderers sharing a material draw alike; per-renderer
/// values go into a <see cref="MaterialPropertyBlock"/>. "_Color" tints, "_MainTex" is the texture of mesh
/// renderers.
/// </summary>
[LuaBound]
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    public Material(Shader shader) : base(shader.Name)
    {
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader and values.</summary>
    public Material(Material source) : base(source.Name)
    {
        Shader = source.Shader;
        Properties.CopyFrom(source.Properties);
    }

    public Shader Shader { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    internal ShaderProperties Properties { get; } = new();

    public bool HasProperty(string name) => Properties.Has(name);

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public float GetFloat(string name) => Properties.TryGetFloat(name, out var value) ? value : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);

    public Vector4 GetVector(string name) => Properties.TryGetVector(name, out var value) ? value : Vector4.Zero;

    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    /// <summary>The colour stored under <paramref name="name"/>; white when none was set.</summary>
    public Color GetColor(string name) =>
        Properties.TryGetVector(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;

    public void SetTexture(string name, Texture2D? value) => Properties.SetTexture(name, value);

    public Texture2D? GetTexture(string name) =>
        Properties.TryGetTexture(name, out var value) && IsAlive(value) ? value : null;
}

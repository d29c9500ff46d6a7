using HoneyDrops.Scripts.Core;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Animation;
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Items;

/// <summary>Short effects placed where a piece goes: pooled by name, coloured like the piece, gone after their time.</summary>
internal static class ItemEffects
{
    /// <summary>How long a destroy effect stays.</summary>
    public const float EffectSeconds = 0.5f;

    /// <summary>Takes the pooled effect <paramref name="tag"/> (built on first use) and places it; -1 keeps its colour.</summary>
    public static void Place(string tag, Vector3 position, int color)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null) return;
        var effect = pooler.GetPooledEffect(tag);
        effect.Transform.Position = position with { Z = position.Z - 0.1f };
        if (color >= 0 && effect.GetComponentInChildren<SpriteRenderer>() is { } renderer) renderer.Color = Palette.Of(color);
        effect.GetComponent<PooledEffect>()?.Play(EffectSeconds);
    }

    /// <summary>The replace effect shown where a piece is swapped for another, removed after 1 s.</summary>
    public static void Replace(Vector3 position) => Place("Prefabs/Effects/Replace", position, -1);
}

/// <summary>
/// An effect object that goes back to the pool after its time. It watches the clock itself rather than starting a
/// timed routine, as effects come by the dozen in a bonus move; put away early, it forgets its time.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    private float _returnAt = float.PositiveInfinity;

    public void Play(float seconds) => _returnAt = Engine.Time.Time + seconds;

    protected override void Update()
    {
        if (Engine.Time.Time < _returnAt) return;
        _returnAt = float.PositiveInfinity;
        ObjectPooler.Instance?.PutBack(SceneObject);
    }

    protected override void OnDisable() => _returnAt = float.PositiveInfinity;
}

/// <summary>The colours of the piece colour codes, for effects and plain art.</summary>
public static class Palette
{
    private static readonly Color[] s_colors =
    [
        new(0.92f, 0.26f, 0.24f, 1f),
        new(0.98f, 0.75f, 0.18f, 1f),
        new(0.30f, 0.75f, 0.32f, 1f),
        new(0.24f, 0.52f, 0.92f, 1f),
        new(0.66f, 0.36f, 0.86f, 1f),
        new(0.98f, 0.52f, 0.16f, 1f),
    ];

    public static Color Of(int color) => color >= 0 && color < s_colors.Length ? s_colors[color] : new Color(1f, 1f, 1f, 1f);

    public static int Count => s_colors.Length;
}

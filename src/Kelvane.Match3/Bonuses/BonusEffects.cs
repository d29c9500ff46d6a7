using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Tweens;

namespace HoneyDrops.Scripts.Bonuses;

/// <summary>
/// The bonuses' visuals: pooled sprites stretched, turned and faded with tweens (recycled, as a bonus move shows
/// dozens), then put back into the pool.
/// A level with its own stripe or balloon effect template shows that instead.
/// </summary>
public static class BonusEffects
{
    public const string StripeTag = "Prefabs/Effects/Stripe";
    public const string LightningTag = "Prefabs/Effects/Lightning";
    public const string BurstTag = "Prefabs/Effects/BalloonBurst";
    public const string TrailTag = "Prefabs/Effects/MarmaladeTrail";

    /// <summary>A beam across the board's row or column at <paramref name="at"/>, gone after 1 s (the stripe effect).</summary>
    public static void Stripe(SceneObject at, bool horizontal)
    {
        var level = LevelManager.THIS;
        if (level?.stripesEffect is not null)
        {
            level.StripedShow(at, horizontal);
            return;
        }
        var length = level?.field is { } board ? Math.Max(board.fieldData.maxCols, board.fieldData.maxRows) : 9;
        var scale = horizontal ? new Vector3(length, 0.3f, 1) : new Vector3(0.3f, length, 1);
        Show(StripeTag, at.Transform.Position, scale, 0f, 1f);
    }

    /// <summary>A bolt from <paramref name="from"/> to <paramref name="to"/>, 0.3 s (the colour bomb's strike).</summary>
    public static void Lightning(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var length = new Vector2(delta.X, delta.Y).Length();
        var angle = MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI;
        Show(LightningTag, (from + to) / 2, new Vector3(Math.Max(length, 0.1f), 0.15f, 1), angle, 0.3f);
    }

    /// <summary>A ring growing over the 3 by 3 block around <paramref name="at"/>, 0.5 s (the balloon's burst).</summary>
    public static void Burst(SceneObject at)
    {
        var level = LevelManager.THIS;
        if (level?.ballonEffect is not null)
        {
            level.BallonShow(at);
            return;
        }
        var effect = Show(BurstTag, at.Transform.Position, new Vector3(0.5f, 0.5f, 1), 0f, 0.5f);
        effect?.Transform.ScaleTo(new Vector3(3, 3, 1), 0.5f).SetTarget(effect.Transform).SetRecyclable();
    }

    /// <summary>A short flash where a flying piece lands, 0.4 s.</summary>
    public static void Landing(Vector3 at)
    {
        var effect = Show(TrailTag, at, new Vector3(0.4f, 0.4f, 1), 0f, 0.4f);
        effect?.Transform.ScaleTo(new Vector3(1.5f, 1.5f, 1), 0.4f).SetTarget(effect.Transform).SetRecyclable();
    }

    private static SceneObject? Show(string tag, Vector3 position, Vector3 scale, float degrees, float seconds)
    {
        if (ObjectPooler.Instance is not { } pooler) return null;
        var effect = pooler.GetPooledEffect(tag);
        effect.Transform.Position = position with { Z = position.Z - 0.15f };
        effect.Transform.LocalScale = scale;
        effect.Transform.EulerAngles = new Vector3(0, 0, degrees);
        if (effect.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = new Color(1f, 1f, 1f, 1f);
            renderer.FadeTo(0f, seconds).SetTarget(effect.Transform).SetRecyclable();
        }
        effect.GetComponent<PooledEffect>()?.Play(seconds);
        return effect;
    }
}

using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Tutorial;

/// <summary>
/// The tutorial's pointing hand. It rests on the piece to move, slides one cell the way the piece should go and
/// starts again (a <see cref="Cycle"/>-second loop); for a piece to tap it presses on the piece instead. Without
/// a sprite of its own it draws <see cref="ShapeSprites.Hand"/>, above the lifted pieces.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    /// <summary>Seconds of one show: a short rest on the piece, the slide, a rest at the end.</summary>
    public const float Cycle = 1.2f;

    private const float RestBefore = 0.2f, Slide = 0.6f, PressDepth = 0.2f;

    public SpriteRenderer? handRenderer;

    /// <summary>The hand's size in cells.</summary>
    public float size = 0.8f;

    private Item? _piece;
    private Vector3 _direction;
    private float _cell = 1.2f;
    private float _began;

    /// <summary>The piece the hand points at, or null while hidden.</summary>
    public Item? Piece => _piece;

    /// <summary>Where the fingertip is now, in world space.</summary>
    public Vector3 Tip => Transform.Position;

    protected override void Awake()
    {
        if (handRenderer is null)
        {
            handRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
            handRenderer.Sprite = ShapeSprites.Hand(Engine);
            handRenderer.Color = new Kelvane.Engine.Color(1f, 0.93f, 0.82f);
        }
        handRenderer.SortingLayerName = "UI";
        handRenderer.SortingOrder = 20;
        if (_piece is null) handRenderer.Enabled = false;
    }

    /// <summary>Points at <paramref name="piece"/>, showing a move toward <paramref name="direction"/> (screen terms; zero = tap) of <paramref name="cell"/> world units.</summary>
    public void Show(Item piece, Vector3 direction, float cell)
    {
        _piece = piece;
        _direction = direction == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(direction);
        _cell = cell;
        _began = Engine.Time.Time;
        if (handRenderer is not null) handRenderer.Enabled = true;
        Place(0);
    }

    public void Hide()
    {
        _piece = null;
        if (handRenderer is not null) handRenderer.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_piece is null) return;
        if (!IsAlive(_piece) || _piece.square is null)
        {
            Hide();
            return;
        }
        Place((Engine.Time.Time - _began) % Cycle);
    }

    private void Place(float t)
    {
        var start = _piece!.Transform.Position with { Z = -5 };
        Transform.LocalScale = new Vector3(size * _cell, size * _cell, 1);
        if (_direction == Vector3.Zero)
        {
            // A press: the hand dips onto the piece and lifts, twice a cycle.
            var press = MathF.Abs(MathF.Sin(t / Cycle * MathF.Tau));
            Transform.Position = start + new Vector3(0, -PressDepth * _cell * press, 0);
            return;
        }
        var k = Math.Clamp((t - RestBefore) / Slide, 0, 1);
        var eased = k * k * (3 - 2 * k);
        Transform.Position = start + _direction * (_cell * eased);
    }
}

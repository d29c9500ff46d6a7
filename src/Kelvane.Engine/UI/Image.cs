/*
 * Turns a sprite or plain colour into quads for the canvas. Populate takes the local rectangle and
 * the sprite's texture coordinates, may shrink the rectangle to the sprite's proportions, and then
 * picks one path by Type: a single quad, a nine-part grid, or a partial fill. Partial fills either
 * crop the quad along one axis or build a fan around the centre. Each path cuts rectangle and
 * texture coordinates in step, so the visible part of the sprite keeps its place.
 */
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// Draws a sprite (or, without one, a plain rectangle of its colour) in its rectangle: stretched, nine-sliced or
/// partly filled. The whole rectangle takes hits.
/// </summary>
[LuaBound]
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>The nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>
    /// Only the sliced path reads this; false leaves the middle part undrawn.
    /// </summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0 (nothing) to 1 (all).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Meaning depends on the method: 1 starts a horizontal fill at the right and a vertical one at
    /// the top, other values at the opposite side. Radial fills use the low two bits: 0 bottom, 1
    /// right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>
    /// Only radial fills read this.
    /// </summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Has no effect on sliced images.
    /// </summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Both the sprite and its texture must be alive, the same test SpriteUv makes, so texture and
    /// coordinates agree.
    /// </summary>
    public override Texture2D? MainTexture => IsAlive(Sprite) && IsAlive(Sprite.Texture) ? Sprite.Texture : null;

    /// <summary>Sizes the rectangle to the sprite's pixels at the canvas's reference pixels per unit.</summary>
    public override void SetNativeSize()
    {
        if (!IsAlive(Sprite) || RectTransform is not { } rect) return;
        var referencePpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
        // A 200 x 100 pixel sprite at 200 pixels per unit, with a reference of 100, becomes 100 x
        // 50.
        var size = Sprite.Rect.Size / (Sprite.PixelsPerUnit / referencePpu);
        // Joining the anchors leaves no anchor area, so SizeDelta alone is the size.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
    }

    protected internal override void Populate(UIQuads quads)
    {
        if (RectTransform is not { } rectTransform) return;
        var rect = rectTransform.Rect;
        var uv = SpriteUv();
        if (PreserveAspect && IsAlive(Sprite) && Type is ImageType.Simple or ImageType.Filled) rect = KeepAspect(rect, Sprite.Rect.Size);
        switch (Type)
        {
            // The guard also lets AddSliced rely on a live sprite; without a sprite or border, a
            // sliced image falls to the default single quad.
            case ImageType.Sliced when IsAlive(Sprite) && SliceBorder != Vector4.Zero:
                AddSliced(quads, rect, uv);
                break;
            case ImageType.Filled:
                AddFilled(quads, rect, uv);
                break;
            default:
                quads.AddRect(rect, uv, Color);
                break;
        }
    }

    private Rect SpriteUv()
    {
        if (!IsAlive(Sprite) || !IsAlive(Sprite.Texture)) return new Rect(0, 0, 1, 1);
        var r = Sprite.Rect;
        float w = Sprite.Texture.Width, h = Sprite.Texture.Height;
        // Pixels to texture fractions: 64 to 128 in a 256 wide texture gives 0.25 to 0.5.
        return Rect.MinMax(r.XMin / w, r.YMin / h, r.XMax / w, r.YMax / h);
    }

    private static Rect KeepAspect(Rect rect, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        // The tighter axis decides, so the result fits inside: a 50 x 50 sprite in 200 x 100
        // scales by min(4, 2) = 2 to a centred 100 x 100.
        var scale = Math.Min(rect.Width / native.X, rect.Height / native.Y);
        var size = native * scale;
        return new Rect(rect.Center.X - size.X / 2, rect.Center.Y - size.Y / 2, size.X, size.Y);
    }

    private void AddSliced(UIQuads quads, Rect rect, Rect uv)
    {
        var sprite = Sprite!;
        var referencePpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
        // Borders become canvas units here, while the texture cuts below use the unscaled
        // SliceBorder, which is in sprite pixels.
        var border = SliceBorder / (sprite.PixelsPerUnit / referencePpu);
        // Borders wider than the rectangle shrink together so that the corners still meet.
        var fitX = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        // Each axis shrinks separately: borders of 30 and 30 in a height of 40 scale by 2/3 to 20
        // each, leaving an empty middle.
        var fitY = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        float[] xs = [rect.XMin, rect.XMin + border.X * fitX, rect.XMax - border.Z * fitX, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + border.Y * fitY, rect.YMax - border.W * fitY, rect.YMax];
        var size = sprite.Rect.Size;
        float[] us = [uv.XMin, uv.XMin + SliceBorder.X / size.X * uv.Width, uv.XMax - SliceBorder.Z / size.X * uv.Width, uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + SliceBorder.Y / size.Y * uv.Height, uv.YMax - SliceBorder.W / size.Y * uv.Height, uv.YMax];
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !FillCenter) continue;
            // Drops parts without area, such as those of a zero border or a middle squeezed out
            // above.
            if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
            quads.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), Color);
        }
    }

    private void AddFilled(UIQuads quads, Rect rect, Rect uv)
    {
        if (_fillAmount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == 1;
                var w = rect.Width * _fillAmount;
                // Texture coordinates shrink by the same fraction, so the sprite is cropped and
                // not squashed.
                var uw = uv.Width * _fillAmount;
                var part = fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
                var partUv = fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : uv with { Width = uw };
                quads.AddRect(part, partUv, Color);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == 1;
                var h = rect.Height * _fillAmount;
                var uh = uv.Height * _fillAmount;
                var part = fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
                var partUv = fromTop ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : uv with { Height = uh };
                quads.AddRect(part, partUv, Color);
                break;
            }
            default:
                AddRadial(quads, rect, uv);
                break;
        }
    }

    /// <summary>A fan from the centre over the part of the rectangle's outline that the sweep covers.</summary>
    private void AddRadial(UIQuads quads, Rect rect, Rect uv)
    {
        if (_fillAmount >= 1f)
        {
            quads.AddRect(rect, uv, Color);
            return;
        }
        // Degrees run counter-clockwise from the right, with y up, so a clockwise sweep is
        // negative.
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
        var outline = new List<float> { start };
        // Adds the corners inside the sweep, as a fan edge may not cut across one. Origin 0,
        // clockwise, amount 0.25 runs from -90 to -180 and picks up only -135, giving two slices.
        for (var corner = 45f; corner < 720f; corner += 90f)
        {
            var relative = (corner - start) * Math.Sign(sweep);
            var wrapped = ((relative % 360f) + 360f) % 360f;
            if (wrapped > 0 && wrapped < Math.Abs(sweep)) outline.Add(start + wrapped * Math.Sign(sweep));
        }
        outline.Add(start + sweep);
        // Sorted in sweep direction so that neighbours in the list bound one slice.
        outline.Sort((a, b) => sweep < 0 ? b.CompareTo(a) : a.CompareTo(b));
        // The loop covers two turns and meets each corner twice; repeats would add empty slices.
        var distinct = outline.Distinct().ToList();
        var center = rect.Center;
        for (var i = 0; i + 1 < distinct.Count; i++)
        {
            var a = EdgePoint(rect, distinct[i]);
            var b = EdgePoint(rect, distinct[i + 1]);
            // Repeating b folds the quad into a triangle.
            quads.Add(new UIQuad(center, a, b, b, Uv(center), Uv(a), Uv(b), Uv(b), Color));
        }

        Vector2 Uv(Vector2 p) => new(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> meets the rectangle (angles are of the unit square).</summary>
    private static Vector2 EdgePoint(Rect rect, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // Scales the ray to the unit square's edge: at 45 degrees both parts become 0.5, so
        // diagonals hit the corners whatever the rectangle's proportions. AddRadial's corner
        // angles depend on this.
        var reach = 0.5f / Math.Max(Math.Abs(direction.X), Math.Abs(direction.Y));
        var unit = direction * reach;
        return rect.Center + new Vector2(unit.X * rect.Width, unit.Y * rect.Height);
    }
}

/*
 * Turns the JSON text of an art recipe into the AtlasRecipe that is packed and drawn. Read walks
 * the "sprites" array in order; for each one ReadSprite gathers the colours first, then the
 * style's layers, then the sprite's own, so own layers are drawn on top. A layer's shape is read
 * before its paints, because gradients take their defaults from the shape's bounds. Styles stay
 * raw JSON and are read again for each sprite that uses them, since the same "$name" can stand for
 * another colour there.
 */
using System.Text.Json;

namespace Kelvane.ContentBuilder.Art;

/// <summary>
/// Reads an art recipe (".atlas.json"): "padding", reusable layer lists under "styles", and "sprites", each with
/// "name", "size" [w, h], an optional "style", "colors" that fill the style's "$name" colours, and its own "layers".
/// Errors name the sprite and the field.
/// </summary>
public static class AtlasRecipeReader
{
    /// <summary>
    /// The order decides which shape wins when a layer holds several keys: one with both "circle"
    /// and "line" becomes a circle. A key added here also needs a case in ReadShape, or it is read
    /// as a polygon by the default branch.
    /// </summary>
    private static readonly string[] ShapeKeys = ["circle", "ellipse", "rect", "polygon", "star", "line"];

    public static AtlasRecipe Read(ReadOnlySpan<byte> json)
    {
        using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        var padding = root.TryGetProperty("padding", out var p) ? p.GetInt32() : 2;
        // Without "styles" this is an element of kind Undefined, which does no harm until a sprite
        // names a style; ReadSprite then reports that style as unknown.
        var styles = root.TryGetProperty("styles", out var s) ? s : default;
        if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
            throw new FormatException("the recipe needs a \"sprites\" array");

        var result = new List<SpriteRecipe>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in sprites.EnumerateArray())
        {
            var name = sprite.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (name.Length == 0) throw new FormatException("a sprite has no \"name\"");
            // Names are compared by exact case, so "Gem" and "gem" are two sprites. AtlasRenderer
            // later builds a dictionary by name, which would throw on a duplicate.
            if (!names.Add(name)) throw new FormatException($"the sprite name \"{name}\" is used twice");
            try
            {
                result.Add(ReadSprite(name, sprite, styles));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
            {
                // JsonElement throws InvalidOperationException for a value of the wrong kind and
                // KeyNotFoundException for a missing "size"; wrapping them as FormatException
                // gives callers one exception type with the sprite's name in front.
                throw new FormatException($"sprite \"{name}\": {e.Message}", e);
            }
        }
        return new AtlasRecipe(padding, result);
    }

    private static SpriteRecipe ReadSprite(string name, JsonElement sprite, JsonElement styles)
    {
        var size = Numbers(sprite.GetProperty("size"), 2, "size");
        var colors = new Dictionary<string, string>(StringComparer.Ordinal);
        if (sprite.TryGetProperty("colors", out var c))
        {
            // A repeated colour name keeps its last value. A null becomes "" and fails only when a
            // layer uses it, in Rgba.Parse.
            foreach (var color in c.EnumerateObject()) colors[color.Name] = color.Value.GetString() ?? "";
        }
        var layers = new List<ShapeLayer>();
        if (sprite.TryGetProperty("style", out var styleName))
        {
            var style = styleName.GetString() ?? "";
            if (styles.ValueKind != JsonValueKind.Object || !styles.TryGetProperty(style, out var styleLayers))
                throw new FormatException($"unknown style \"{style}\"");
            layers.AddRange(styleLayers.EnumerateArray().Select(l => ReadLayer(l, colors)));
        }
        if (sprite.TryGetProperty("layers", out var own)) layers.AddRange(own.EnumerateArray().Select(l => ReadLayer(l, colors)));
        // Tests the truncated values, because those become the pixel size: 0.5 turns into 0 and is
        // refused, while 32.9 is accepted as 32.
        if ((int)size[0] <= 0 || (int)size[1] <= 0) throw new FormatException("\"size\" must be positive");
        return new SpriteRecipe(name, (int)size[0], (int)size[1], layers);
    }

    private static ShapeLayer ReadLayer(JsonElement layer, Dictionary<string, string> colors)
    {
        var shape = ReadShape(layer);
        var opacity = layer.TryGetProperty("opacity", out var o) ? o.GetSingle() : 1;
        // ShapeLayer divides the distance by the softness, so the floor of 0.01 keeps a recipe's 0
        // from dividing by zero and still gives a nearly hard edge.
        var softness = layer.TryGetProperty("softness", out var s) ? MathF.Max(s.GetSingle(), 0.01f) : 1;
        var outlineWidth = layer.TryGetProperty("outlineWidth", out var w) ? w.GetSingle() : 2;
        var fill = layer.TryGetProperty("fill", out var f) ? ReadPaint(f, colors, shape.Bounds) : null;
        var outline = layer.TryGetProperty("outline", out var l) ? ReadPaint(l, colors, shape.Bounds) : null;
        if (fill is null && outline is null) throw new FormatException("a layer needs \"fill\" or \"outline\"");
        return new ShapeLayer { Shape = shape, Fill = fill, Outline = outline, OutlineWidth = outlineWidth, Softness = softness, Opacity = opacity };
    }

    private static IShape ReadShape(JsonElement layer)
    {
        var key = ShapeKeys.FirstOrDefault(k => layer.TryGetProperty(k, out _))
            ?? throw new FormatException($"a layer needs one shape: {string.Join(", ", ShapeKeys)}");
        var value = layer.GetProperty(key);
        float Get(string name, float fallback) => layer.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;
        switch (key)
        {
            case "circle":
            {
                var v = Numbers(value, 3, key);
                return new CircleShape(v[0], v[1], v[2]);
            }
            case "ellipse":
            {
                var v = Numbers(value, 4, key);
                return new EllipseShape(v[0], v[1], v[2], v[3]);
            }
            case "rect":
            {
                var v = Numbers(value, 4, key);
                return new RoundRectShape(v[0], v[1], v[2], v[3], Get("radius", 0));
            }
            case "star":
            {
                var v = Numbers(value, 5, key);
                // The fifth number is the count of tips and loses its fraction: 5.9 makes a
                // five-pointed star.
                return PolygonShape.Star(v[0], v[1], v[2], v[3], (int)v[4], Get("turn", 0));
            }
            case "line":
            {
                var v = Numbers(value, 4, key);
                return new SegmentShape(v[0], v[1], v[2], v[3], Get("width", 2));
            }
            default:
                // The key comes from ShapeKeys and the other five have their own cases, so what
                // arrives here is "polygon": an array of [x, y] pairs.
                return new PolygonShape(value.EnumerateArray().Select(point =>
                {
                    var xy = Numbers(point, 2, "polygon point");
                    return (xy[0], xy[1]);
                }).ToList());
        }
    }

    /// <summary>
    /// A plain string is a solid colour; otherwise "linear" is tried before "radial", so it wins if
    /// both are present. The box is the shape's bounds, which a linear gradient spans and a radial
    /// one uses for its default centre and radius.
    /// </summary>
    private static IPaint ReadPaint(JsonElement paint, Dictionary<string, string> colors,
        (float Left, float Top, float Right, float Bottom) box)
    {
        if (paint.ValueKind == JsonValueKind.String) return new SolidPaint(Color(paint, colors));
        if (paint.TryGetProperty("linear", out var linear))
        {
            var ends = linear.EnumerateArray().ToList();
            if (ends.Count != 2) throw new FormatException("\"linear\" needs two colours");
            var angle = paint.TryGetProperty("angle", out var a) ? a.GetSingle() : 90;
            return new LinearGradientPaint(Color(ends[0], colors), Color(ends[1], colors), angle, box);
        }
        if (paint.TryGetProperty("radial", out var radial))
        {
            var ends = radial.EnumerateArray().ToList();
            if (ends.Count != 2) throw new FormatException("\"radial\" needs two colours");
            var cx = (box.Left + box.Right) / 2;
            var cy = (box.Top + box.Bottom) / 2;
            if (paint.TryGetProperty("center", out var center))
            {
                var v = Numbers(center, 2, "center");
                (cx, cy) = (v[0], v[1]);
            }
            // The default is half the longer side: a 40 by 20 box gives 20, so from the default
            // centre the outer colour is reached at the left and right edges.
            var radius = paint.TryGetProperty("radius", out var r) ? r.GetSingle() : MathF.Max(box.Right - box.Left, box.Bottom - box.Top) / 2;
            return new RadialGradientPaint(Color(ends[0], colors), Color(ends[1], colors), cx, cy, radius);
        }
        throw new FormatException("a paint is a colour, {\"linear\": [from, to]} or {\"radial\": [inner, outer]}");
    }

    private static Rgba Color(JsonElement value, Dictionary<string, string> colors)
    {
        var text = value.GetString() ?? "";
        // The name is looked up once. A value in "colors" that itself starts with "$" is not
        // followed further and fails in Rgba.Parse.
        if (text.StartsWith('$'))
        {
            if (!colors.TryGetValue(text[1..], out var named)) throw new FormatException($"no colour \"{text[1..]}\" in \"colors\"");
            text = named;
        }
        return Rgba.Parse(text);
    }

    private static float[] Numbers(JsonElement value, int count, string field)
    {
        // The exact length is required, so callers can index the result without checking it again.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new FormatException($"\"{field}\" needs {count} numbers");
        return value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
    }
}

namespace Kelvane.Engine;

/// <summary>
/// A value over time given by keys (time, value), evaluated by straight lines between keys, or by cubic Hermite
/// segments where a key carries slopes (see <see cref="CurveKey"/>). A new curve is the straight line from (0, 0) to
/// (1, 0). Keys are kept in time order; before the first and after the last key the wrap modes apply.
/// </summary>
public sealed class Curve
{
    private readonly List<CurveKey> _keys = [];

    /// <summary>The straight line from (0, 0) to (1, 0).</summary>
    public Curve() : this(new CurveKey(0f, 0f), new CurveKey(1f, 0f))
    {
    }

    public Curve(params IEnumerable<CurveKey> keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public int Length => _keys.Count;

    public CurveWrapMode PreWrapMode { get; set; }

    public CurveWrapMode PostWrapMode { get; set; }

    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new CurveKey(timeStart, value), new CurveKey(timeEnd, value));

    /// <summary>Inserts a key in time order (after keys of the same time) and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException("A curve key needs a finite time and value.", nameof(key));
        var index = _keys.Count;
        while (index > 0 && _keys[index - 1].Time > key.Time) index--;
        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (_keys.Count == 1) return _keys[0].Value;
        var first = _keys[0].Time;
        var last = _keys[^1].Time;
        if (time < first) time = Wrap(time, first, last, PreWrapMode);
        else if (time > last) time = Wrap(time, first, last, PostWrapMode);
        var right = 1;
        while (right < _keys.Count - 1 && _keys[right].Time < time) right++;
        return Segment(_keys[right - 1], _keys[right], time);
    }

    public Curve Clone() => new(_keys) { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    private static float Wrap(float time, float first, float last, CurveWrapMode mode)
    {
        var span = last - first;
        if (mode == CurveWrapMode.Clamp || span <= 0f) return Math.Clamp(time, first, last);
        var offset = time - first;
        if (mode == CurveWrapMode.Loop) return first + Modulo(offset, span);
        var folded = Modulo(offset, 2f * span);
        return first + (folded <= span ? folded : 2f * span - folded);
    }

    private static float Modulo(float value, float by)
    {
        var rest = value % by;
        return rest < 0f ? rest + by : rest;
    }

    private static float Segment(CurveKey a, CurveKey b, float time)
    {
        var width = b.Time - a.Time;
        if (width <= 0f) return time < b.Time ? a.Value : b.Value;
        var s = (time - a.Time) / width;
        var slope = (b.Value - a.Value) / width;
        if (a.OutTangent is null && b.InTangent is null) return a.Value + (b.Value - a.Value) * s;
        var m0 = a.OutTangent ?? slope;
        var m1 = b.InTangent ?? slope;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return s < 1f ? a.Value : b.Value;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * width * m0
               + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * width * m1;
    }
}

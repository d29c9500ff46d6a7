using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Animation;

/// <summary>
/// Keyframed values over <see cref="Length"/> seconds: curves of positions, scales, z rotations and colour
/// channels, sprite tracks, and events. A looping clip starts again at its end; another holds its last frame.
/// </summary>
[LuaBound]
public sealed class AnimationClip(string name) : EngineObject(name)
{
    private float? _length;

    public List<ClipCurve> Curves { get; } = [];

    public List<SpriteTrack> SpriteTracks { get; } = [];

    public List<AnimationEvent> Events { get; } = [];

    public bool IsLooping { get; set; }

    /// <summary>The clip's length: set, or else the time of its last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } set) return set;
            var last = 0f;
            foreach (var curve in Curves)
                if (curve.Curve.Length > 0) last = Math.Max(last, curve.Curve.Keys[^1].Time);
            foreach (var track in SpriteTracks)
                if (track.Keys.Count > 0) last = Math.Max(last, track.Keys[^1].Time);
            foreach (var e in Events) last = Math.Max(last, e.Time);
            return last;
        }
        set => _length = value;
    }

    /// <summary>Adds a curve for a property of the object at <paramref name="path"/>.</summary>
    public void SetCurve(string path, ClipProperty property, Curve curve) => Curves.Add(new ClipCurve(path, property, curve));
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.Animation;

/// <summary>
/// Plays a controller's states on its object. Every frame (after Update and the frame's routines, beside the
/// tweens, before LateUpdate), while enabled on an active object, it advances the current state by scaled time x
/// <see cref="Speed"/> x the state's speed and writes the clip's values at the new time to the bound objects, then
/// takes the first transition whose conditions hold (using up the triggers it tested) and writes the new state's
/// first frame. A non-looping clip therefore always shows its last frame before an exit-time transition. Parameters the controller lacks
/// are ignored when set and read as 0 / false.
/// </summary>
[LuaBound]
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _stateEntered;
    private bool _bound;
    private AnimationSystem? _system;

    /// <summary>
    /// No transition can fire until a parameter, the state or the controller changes: the last look found none and
    /// none of the state's transitions waits on time. Spares the look on the many animators that idle.
    /// </summary>
    private bool _transitionsSettled;

    public AnimatorController? RuntimeAnimatorController
    {
        get => IsAlive(_controller) ? _controller : null;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now, or null without a controller.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds the current state has played (scaled by speeds).</summary>
    public float CurrentStateTime => _stateTime;

    public void SetTrigger(string name)
    {
        if (Has(name, AnimatorControllerParameterType.Trigger) && _triggers.Add(name)) _transitionsSettled = false;
    }

    public void ResetTrigger(string name)
    {
        if (_triggers.Remove(name)) _transitionsSettled = false;
    }

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v != 0f;

    public void SetFloat(string name, float value) => SetValue(name, value, AnimatorControllerParameterType.Float);

    public float GetFloat(string name) => _values.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorControllerParameterType.Int);

    public int GetInteger(string name) => (int)_values.GetValueOrDefault(name);

    /// <summary>Starts over: parameters at their defaults, triggers cleared, the start state at time 0.</summary>
    public void Rebind()
    {
        _values.Clear();
        _triggers.Clear();
        var controller = RuntimeAnimatorController;
        if (controller is not null)
            foreach (var parameter in controller.Parameters)
                if (parameter.Type != AnimatorControllerParameterType.Trigger) _values[parameter.Name] = parameter.DefaultValue;
        _state = controller?.StartState;
        _stateTime = 0f;
        _stateEntered = false;
        _bound = false;
        _transitionsSettled = false;
    }

    /// <summary>Switches to a state at once, at a normalised time of its clip; unknown states are ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (RuntimeAnimatorController?.FindState(stateName) is not { } state) return;
        _state = state;
        _transitionsSettled = false;
        _stateTime = normalizedTime * (state.Motion?.Length ?? 0f);
        _stateEntered = _stateTime > 0f;
    }

    /// <summary>Ends a recorded playback; this engine records none, so state playback goes on unchanged.</summary>
    public void StopPlayback()
    {
    }

    /// <summary>Where this animator sits in its engine's animation system (-1: not listed).</summary>
    internal int SystemSlot { get; set; } = -1;

    protected override void OnEnable() => (_system ??= AnimationSystem.For(Engine)).Add(this);

    protected override void OnDisable() => (_system ??= AnimationSystem.For(Engine)).Remove(this);

    /// <summary>One frame of playback.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Advance(float deltaTime)
    {
        // Most animators idle in a state without a clip and with no transition to look for: the frame only moves
        // their time, so that is done here without the calls.
        if (_transitionsSettled && _bound && _state is { Motion: null } idle && IsAlive(_controller))
        {
            _stateTime += deltaTime * Speed * idle.Speed;
            return;
        }
        AdvancePlaying(deltaTime);
    }

    private void AdvancePlaying(float deltaTime)
    {
        if (RuntimeAnimatorController is not { } controller) return;
        if (!_bound)
        {
            _bound = true;
            _state ??= controller.StartState;
        }
        if (_state is null) return;
        var previous = _stateTime;
        _stateTime += deltaTime * Speed * _state.Speed;
        PlayState(previous, _stateTime);
        if (_transitionsSettled || !TryTransition(controller)) return;
        _stateTime = 0f;
        _stateEntered = false;
        PlayState(0f, 0f);
    }

    /// <summary>Writes the current state's clip at <paramref name="to"/> and calls the events passed since <paramref name="from"/>.</summary>
    private void PlayState(float from, float to)
    {
        if (_state?.Motion is not { } clip || !IsAlive(clip)) return;
        Sample(clip, ClipTime(clip, to));
        FireEvents(clip, from, to, includeStart: !_stateEntered);
        _stateEntered = true;
    }

    private bool TryTransition(AnimatorController controller)
    {
        var waitsOnTime = false;
        foreach (var transition in controller.Transitions)
        {
            if (transition.From is not null && transition.From != _state!.Name) continue;
            if (transition.From is null && transition.To == _state!.Name) continue;
            if (transition.Conditions.Count == 0 && !transition.HasExitTime) continue;
            waitsOnTime |= transition.HasExitTime;
            if (transition.HasExitTime && Normalized(_stateTime) < transition.ExitTime) continue;
            if (!AllHold(transition.Conditions)) continue;
            if (controller.FindState(transition.To) is not { } next) continue;
            for (var i = 0; i < transition.Conditions.Count; i++) _triggers.Remove(transition.Conditions[i].Parameter);
            _state = next;
            return true;
        }
        _transitionsSettled = !waitsOnTime;
        return false;
    }

    private float Normalized(float time)
    {
        var length = _state?.Motion?.Length ?? 0f;
        return length <= 0 ? 1f : time / length;
    }

    /// <summary>Every condition holds; an indexed walk, since this runs for every transition of every animator each frame.</summary>
    private bool AllHold(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    private bool Holds(AnimatorCondition condition)
    {
        // Triggers are mostly unset: the set is asked only when it holds any.
        var value = _triggers.Count > 0 && _triggers.Contains(condition.Parameter)
            ? 1f
            : _values.GetValueOrDefault(condition.Parameter);
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            _ => value != condition.Threshold,
        };
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        var length = clip.Length;
        if (length <= 0) return 0f;
        return clip.IsLooping ? time % length : Math.Min(time, length);
    }

    private void Sample(AnimationClip clip, float time)
    {
        foreach (var binding in clip.Curves)
        {
            if (Target(binding.Path) is not { } target) continue;
            Apply(target, binding.Property, binding.Curve.Evaluate(time));
        }
        foreach (var track in clip.SpriteTracks)
        {
            if (Target(track.Path) is not { } target || track.Keys.Count == 0) continue;
            var key = track.Keys[0];
            foreach (var k in track.Keys)
                if (k.Time <= time) key = k;
            if (target.SceneObject.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = key.Sprite;
            else if (target.SceneObject.GetComponent<Image>() is { } image) image.Sprite = key.Sprite;
        }
    }

    /// <summary>Calls the events in (from, to] of clip time (every pass of a looping clip), and those at 0 when the state just began.</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var length = clip.Length;
        foreach (var e in clip.Events)
        {
            var passed = (includeStart && e.Time <= 0f) || (clip.IsLooping && length > 0
                ? Math.Floor((to - e.Time) / length) > Math.Floor((from - e.Time) / length)
                : e.Time > from && e.Time <= to);
            if (!passed) continue;
            if (e.Argument is null) SceneObject.SendMessage(e.FunctionName);
            else SceneObject.SendMessage(e.FunctionName, e.Argument);
        }
    }

    private Transform? Target(string path) => string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);

    private static void Apply(Transform target, ClipProperty property, float value)
    {
        switch (property)
        {
            case ClipProperty.PositionX or ClipProperty.PositionY or ClipProperty.PositionZ:
                target.LocalPosition = With(target.LocalPosition, property - ClipProperty.PositionX, value);
                break;
            case ClipProperty.ScaleX or ClipProperty.ScaleY or ClipProperty.ScaleZ:
                target.LocalScale = With(target.LocalScale, property - ClipProperty.ScaleX, value);
                break;
            case ClipProperty.RotationZ:
                target.LocalEulerAngles = target.LocalEulerAngles with { Z = value };
                break;
            case ClipProperty.AnchoredPositionX or ClipProperty.AnchoredPositionY:
                if (target is RectTransform rect)
                    rect.AnchoredPosition = property == ClipProperty.AnchoredPositionX
                        ? rect.AnchoredPosition with { X = value }
                        : rect.AnchoredPosition with { Y = value };
                break;
            default:
                ApplyColor(target.SceneObject, property, value);
                break;
        }
    }

    private static void ApplyColor(SceneObject target, ClipProperty property, float value)
    {
        static Color Channel(Color c, ClipProperty p, float v) => p switch
        {
            ClipProperty.ColorR => c with { R = v },
            ClipProperty.ColorG => c with { G = v },
            ClipProperty.ColorB => c with { B = v },
            _ => c with { A = v },
        };
        if (target.GetComponent<SpriteRenderer>() is { } renderer) renderer.Color = Channel(renderer.Color, property, value);
        else if (target.GetComponent<Graphic>() is { } graphic) graphic.Color = Channel(graphic.Color, property, value);
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private bool Has(string name, AnimatorControllerParameterType type)
    {
        if (RuntimeAnimatorController is not { } controller) return false;
        foreach (var parameter in controller.Parameters)
            if (parameter.Name == name && parameter.Type == type) return true;
        return false;
    }

    private void SetValue(string name, float value, AnimatorControllerParameterType type)
    {
        if (!Has(name, type)) return;
        _values[name] = value;
        _transitionsSettled = false;
    }
}

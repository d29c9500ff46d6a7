namespace Kelvane.Engine.Animation;

/// <summary>Advances the enabled animators of one engine once per frame at the tween phase, in the order they were enabled.</summary>
internal sealed class AnimationSystem
{
    private readonly GameEngine _engine;
    private readonly List<Animator> _animators = [];
    private readonly Action<Animator> _advance;
    private Animator[] _snapshot = [];
    private int _snapshotCount;
    private bool _changed;
    private float _delta;

    private AnimationSystem(GameEngine engine)
    {
        _engine = engine;
        _advance = a => a.Advance(_delta);
        engine.AddHook(FrameHook.Tweens, Step, FrameHookOrder.Animation);
    }

    public static AnimationSystem For(GameEngine engine) => engine.Services.Get(static e => new AnimationSystem(e));

    public void Add(Animator animator)
    {
        if (_animators.Contains(animator)) return;
        _animators.Add(animator);
        _changed = true;
    }

    public void Remove(Animator animator) => _changed |= _animators.Remove(animator);

    /// <summary>
    /// Steps a snapshot taken when the list last changed, copied into a buffer that only grows, so neither a frame
    /// nor pieces enabled and disabled in play allocate.
    /// </summary>
    private void Step()
    {
        _delta = _engine.Time.DeltaTime;
        if (_changed)
        {
            if (_snapshot.Length < _animators.Count) _snapshot = new Animator[Math.Max(_animators.Count, _snapshot.Length * 2)];
            _animators.CopyTo(_snapshot);
            if (_snapshotCount > _animators.Count) Array.Clear(_snapshot, _animators.Count, _snapshotCount - _animators.Count);
            _snapshotCount = _animators.Count;
            _changed = false;
        }
        for (var i = 0; i < _snapshotCount; i++)
            if (_snapshot[i].IsActiveAndEnabled) _engine.Invoke(_snapshot[i], _advance);
    }
}

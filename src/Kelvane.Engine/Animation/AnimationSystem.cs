namespace Kelvane.Engine.Animation;

/// <summary>Advances the enabled animators of one engine once per frame at the tween phase, in the order they were enabled.</summary>
internal sealed class AnimationSystem
{
    private readonly GameEngine _engine;

    // The enabled animators in the order they were enabled; each knows its slot, so pieces going in and out of a
    // pool are listed and unlisted without a search. A removal leaves a hole, closed at the next snapshot.
    private Animator?[] _animators = new Animator?[64];
    private int _count;
    private Animator[] _snapshot = [];
    private int _snapshotCount;
    private bool _changed;

    private AnimationSystem(GameEngine engine)
    {
        _engine = engine;
        engine.AddHook(FrameHook.Tweens, Step, FrameHookOrder.Animation);
    }

    public static AnimationSystem For(GameEngine engine) => engine.Services.Get(static e => new AnimationSystem(e));

    public void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        if (_count == _animators.Length) Array.Resize(ref _animators, _count * 2);
        animator.SystemSlot = _count;
        _animators[_count++] = animator;
        _changed = true;
    }

    public void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0) return;
        _animators[slot] = null;
        animator.SystemSlot = -1;
        _changed = true;
    }

    /// <summary>
    /// Steps a snapshot taken when the list last changed, copied into a buffer that only grows, so neither a frame
    /// nor pieces enabled and disabled in play allocate. What one animator throws is logged; the others go on.
    /// </summary>
    private void Step()
    {
        var delta = _engine.Time.DeltaTime;
        if (_changed) TakeSnapshot();
        var snapshot = _snapshot;
        for (var i = 0; i < _snapshotCount; i++)
        {
            // Listed means active and enabled: disabling, deactivating and destroying all unlist it at once.
            var animator = snapshot[i];
            if (animator.SystemSlot < 0) continue;
            try
            {
                animator.Advance(delta);
            }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex);
            }
        }
    }

    private void TakeSnapshot()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_animators[read] is not { } animator) continue;
            animator.SystemSlot = write;
            _animators[write++] = animator;
        }
        Array.Clear(_animators, write, _count - write);
        _count = write;
        if (_snapshot.Length < _count) _snapshot = new Animator[Math.Max(_count, _snapshot.Length * 2)];
        Array.Copy(_animators, _snapshot, _count);
        if (_snapshotCount > _count) Array.Clear(_snapshot, _count, _snapshotCount - _count);
        _snapshotCount = _count;
        _changed = false;
    }
}

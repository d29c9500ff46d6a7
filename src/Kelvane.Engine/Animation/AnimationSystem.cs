namespace Kelvane.Engine.Animation;

/// <summary>Advances the enabled animators of one engine once per frame at the tween phase, in the order they were enabled.</summary>
internal sealed class AnimationSystem
{
    private readonly GameEngine _engine;
    private readonly List<Animator> _animators = [];

    private AnimationSystem(GameEngine engine)
    {
        _engine = engine;
        engine.AddHook(FrameHook.Tweens, Step, FrameHookOrder.Animation);
    }

    public static AnimationSystem For(GameEngine engine) => engine.Services.Get(static e => new AnimationSystem(e));

    public void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    public void Remove(Animator animator) => _animators.Remove(animator);

    private void Step()
    {
        var delta = _engine.Time.DeltaTime;
        foreach (var animator in _animators.ToArray())
            if (animator.IsActiveAndEnabled) _engine.Invoke(animator, a => a.Advance(delta));
    }
}

namespace Kelvane.Engine.Tweens;

/// <summary>
/// Moves every live tween of one engine, once per frame in the engine's tween phase (after Update and the
/// routines, before LateUpdate), in the order the tweens were created. Tweens run whether or not the component
/// that started them is enabled. One runner per engine, created on first use.
/// </summary>
/// <remarks>
/// A frame with live tweens allocates nothing: the live list is an array grown only when it is full (set
/// <see cref="SetCapacity"/> up front), and ended tweens marked recyclable are kept for reuse.
/// </remarks>
public sealed class TweenRunner
{
    private const int DefaultCapacity = 200;

    private readonly Dictionary<Type, Stack<Tween>> _pools = [];
    private Tween?[] _live = new Tween?[DefaultCapacity];
    private int _count;

    private TweenRunner(GameEngine engine)
    {
        Engine = engine;
        engine.AddHook(FrameHook.Tweens, Tick, FrameHookOrder.Tweens);
    }

    /// <summary>The runner of the engine on the calling thread.</summary>
    public static TweenRunner Current => Of(GameEngine.Current);

    public GameEngine Engine { get; }

    /// <summary>How many tweens the live list holds before it has to grow.</summary>
    public int Capacity => _live.Length;

    /// <summary>Top-level tweens that have not ended (those inside sequences count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var active = 0;
            for (var i = 0; i < _count; i++)
                if (_live[i] is { IsActive: true, Parent: null }) active++;
            return active;
        }
    }

    /// <summary>
    /// Whether new tweens go back to a pool when they end (see <see cref="TweenOptions.SetRecyclable{T}"/>).
    /// Off by default, because a kept reference to a recycled tween would control an unrelated later tween.
    /// </summary>
    public bool RecycleByDefault { get; set; }

    /// <summary>Must be called on the engine's thread; other threads hand their work to the engine's inbox.</summary>
    public static TweenRunner Of(GameEngine engine) => engine.Services.Get(static e => new TweenRunner(e));

    /// <summary>
    /// Makes room for <paramref name="tweens"/> live tweens, so that reaching that many allocates nothing.
    /// </summary>
    public void SetCapacity(int tweens)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        if (tweens > _live.Length) Array.Resize(ref _live, tweens);
    }

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (for a scene object, also the tweens of its
    /// components, its transform's among them); with <paramref name="complete"/> they first jump to their end and
    /// run their completion callbacks. Returns how many were killed.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            var tween = _live[i];
            if (tween is not { IsActive: true, Parent: null } || !tween.BelongsTo(target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every live tween of this engine.</summary>
    public int KillAll()
    {
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_live[i] is not { IsActive: true, Parent: null } tween) continue;
            tween.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Pauses every tween of <paramref name="target"/> (matched as by <see cref="KillAll(object, bool)"/>).
    /// </summary>
    public int PauseAll(object target) => ForTarget(target, static t => t.Pause());

    public int PlayAll(object target) => ForTarget(target, static t => t.Play());

    /// <summary>
    /// A recycled tween of type <typeparamref name="T"/>, else a new one from <paramref name="create"/>: a direct
    /// construction (not <c>new T()</c>, which goes through reflection) keeps every tween type's code in the
    /// program's ahead-of-time image.
    /// </summary>
    internal T Rent<T>(Func<T> create) where T : Tween
    {
        var tween = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : create();
        tween.Recyclable = RecycleByDefault;
        return tween;
    }

    internal void Add(Tween tween)
    {
        if (_count == _live.Length) Array.Resize(ref _live, _live.Length * 2);
        _live[_count++] = tween;
    }

    internal void Recycle(Tween tween)
    {
        tween.Reset();
        var type = tween.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<Tween>();
        pool.Push(tween);
    }

    private int ForTarget(object target, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(target);
        var matched = 0;
        for (var i = 0; i < _count; i++)
        {
            var tween = _live[i];
            if (tween is not { IsActive: true, Parent: null } || !tween.BelongsTo(target)) continue;
            action(tween);
            matched++;
        }
        return matched;
    }

    /// <summary>
    /// One frame: every playing top-level tween created before this frame moves by the frame's scaled or real
    /// delta; tweens of destroyed targets end silently; ended tweens leave the list. Tweens created during this
    /// pass wait for the next frame.
    /// </summary>
    private void Tick()
    {
        var time = Engine.Time;
        var frame = time.FrameCount;
        var scaled = time.DeltaScaledTicks;
        double real = time.DeltaRealTicks;
        var count = _count;
        var ended = false;
        for (var i = 0; i < count; i++)
        {
            var tween = _live[i]!;
            if (!tween.IsActive || tween.Parent is not null)
            {
                ended = true;
                continue;
            }
            if (tween.IsPaused || tween.CreatedFrame == frame) continue;
            if (tween.IsTargetGone)
            {
                tween.End(completed: false);
                ended = true;
                continue;
            }
            try
            {
                tween.Advance(tween.RealTime ? real : scaled);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex);
                if (tween.IsActive && tween.ReachedEnd) tween.End(completed: true);
            }
            ended |= !tween.IsActive;
        }
        if (ended) Compact();
    }

    /// <summary>
    /// Closes the gaps left by ended tweens, keeping creation order; recyclable ones go to their pool.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var tween = _live[read]!;
            if (tween.IsActive && tween.Parent is null)
            {
                _live[write++] = tween;
                continue;
            }
            if (!tween.IsActive && tween.Parent is null && tween.Recyclable) Recycle(tween);
        }
        Array.Clear(_live, write, _count - write);
        _count = write;
    }
}

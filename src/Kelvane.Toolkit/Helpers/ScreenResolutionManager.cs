using System.Runtime.CompilerServices;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Helpers;

/// <summary>
/// Classifies the screen once, when made: <see cref="portrait"/>, <see cref="hvRate"/> (width over height in
/// portrait, height over width otherwise) and <see cref="srType"/> (<c>iPhoneX</c> below 0.5, <c>iPad</c> from
/// 0.7, else <c>i5</c>); scripts may overwrite <see cref="srType"/>. One per engine, on "[ScreenResolutionManager]".
/// </summary>
[LuaBound]
public sealed class ScreenResolutionManager : Behaviour
{
    public const string ObjectName = "[ScreenResolutionManager]";
    private const float TallBelow = 0.5f;
    private const float TabletFrom = 0.7f;

    private static readonly ConditionalWeakTable<GameEngine, ScreenResolutionManager> s_instances = new();

    public bool portrait;
    public float hvRate;
    public ScreenResolutionType srType;

    /// <summary>The engine's manager, made on first use.</summary>
    public static ScreenResolutionManager Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (s_instances.TryGetValue(engine, out var live) && IsAlive(live)) return live;
            return new SceneObject(ObjectName).AddComponent<ScreenResolutionManager>();
        }
    }

    protected override void Awake()
    {
        if (s_instances.TryGetValue(Engine, out var live) && IsAlive(live) && live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instances.AddOrUpdate(Engine, this);
        SceneObject.DontDestroyOnLoad(SceneObject);
        Classify();
    }

    protected override void OnDestroy()
    {
        if (s_instances.TryGetValue(Engine, out var live) && live == this) s_instances.Remove(Engine);
    }

    private void Classify()
    {
        var platform = Engine.Platform;
        float width = platform.ScreenWidth, height = platform.ScreenHeight;
        portrait = platform.IsEditor
            ? width < height
            : platform.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        hvRate = portrait ? width / height : height / width;
        srType = hvRate < TallBelow ? ScreenResolutionType.iPhoneX
            : hvRate >= TabletFrom ? ScreenResolutionType.iPad
            : ScreenResolutionType.i5;
    }
}

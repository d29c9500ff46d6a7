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
public sealed class ScreenResolutionManager : SingleInstanceBehaviour<ScreenResolutionManager>
{
    public const string ObjectName = "[ScreenResolutionManager]";
    private const float TallBelow = 0.5f;
    private const float TabletFrom = 0.7f;

    public bool portrait;
    public float hvRate;
    public ScreenResolutionType srType;

    /// <summary>The engine's manager, made on first use.</summary>
    public static ScreenResolutionManager Instance => GetOrCreate(ObjectName);

    protected override void OnInstanceAwake() => Classify();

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

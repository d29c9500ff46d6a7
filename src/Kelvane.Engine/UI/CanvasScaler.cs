using Kelvane.Engine.Objects;
using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// Decides the scale factor of the canvas beside it; the canvas's local scale follows at once. With
/// <see cref="ScaleMode.ScaleWithScreenSize"/> and match m, the factor is 2^((1 - m) log2(w / rw) + m log2(h / rh))
/// for a w x h screen and an rw x rh reference resolution.
/// </summary>
[LuaBound]
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;
    private Vector2 _referenceResolution = new(800, 600);
    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1f;

    public ScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set => Set(ref _uiScaleMode, value);
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => Set(ref _referenceResolution, value);
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set => Set(ref _screenMatchMode, value);
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => Set(ref _matchWidthOrHeight, Math.Clamp(value, 0f, 1f));
    }

    public float ScaleFactor
    {
        get => _scaleFactor;
        set => Set(ref _scaleFactor, Math.Max(0.01f, value));
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    internal float ComputeScaleFactor()
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        var screen = new Vector2(Math.Max(1, Engine.Platform.ScreenWidth), Math.Max(1, Engine.Platform.ScreenHeight));
        var reference = Vector2.Max(_referenceResolution, Vector2.One);
        var ratio = screen / reference;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(ratio.X, ratio.Y),
            ScreenMatchMode.Shrink => Math.Max(ratio.X, ratio.Y),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(ratio.X), MathF.Log2(ratio.Y), _matchWidthOrHeight)),
        };
    }

    protected override void OnEnable() => RefreshCanvas();

    protected override void OnDisable() => RefreshCanvas();

    private void Set<T>(ref T field, T value)
    {
        field = value;
        RefreshCanvas();
    }

    private void RefreshCanvas()
    {
        if (IsGone || !AwakeDone) return;
        GetComponent<Canvas>()?.Refresh();
    }
}

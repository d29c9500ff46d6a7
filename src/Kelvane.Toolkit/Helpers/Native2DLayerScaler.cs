using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Helpers;

/// <summary>
/// Scales a 2D world layer drawn at 100 pixels per unit like the UI canvas: its local scale is the canvas's local
/// scale times 100, set on the first frame and again at its end (after the canvas scaler ran).
/// </summary>
[LuaBound]
public sealed class Native2DLayerScaler : Behaviour
{
    private const float PixelsPerUnit = 100f;

    public Canvas? referenceCanvas;

    protected override void Start()
    {
        Apply();
        StartRoutine(ApplyAtEndOfFrame());
    }

    private IEnumerator ApplyAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Apply();
    }

    private void Apply()
    {
        if (IsAlive(referenceCanvas)) Transform.LocalScale = referenceCanvas.Transform.LocalScale * PixelsPerUnit;
    }
}

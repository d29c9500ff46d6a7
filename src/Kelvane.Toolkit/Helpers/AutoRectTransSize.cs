using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Helpers;

/// <summary>Keeps a UI rectangle at the aspect <see cref="_width"/> : <see cref="_height"/>, from its width (<see cref="_alignWay"/>) or its height.</summary>
[LuaBound]
public sealed class AutoRectTransSize : Behaviour
{
    public float _width = 1f;
    public float _height = 1f;
    public bool _alignWay = true;

    protected override void Start()
    {
        if (Transform is not RectTransform rect || _width <= 0 || _height <= 0) return;
        if (_alignWay) rect.SetSizeWithCurrentAnchors(1, rect.Width / _width * _height);
        else rect.SetSizeWithCurrentAnchors(0, rect.Height / _height * _width);
    }
}

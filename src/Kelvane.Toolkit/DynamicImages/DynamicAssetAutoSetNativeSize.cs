using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.DynamicImages;

/// <summary>Gives the UI image of its object its sprite's native size each time the object's <see cref="DynamicAsset"/> shows a loaded image.</summary>
[LuaBound]
public sealed class DynamicAssetAutoSetNativeSize : Behaviour
{
    private DynamicAsset? _loader;

    protected override void Awake()
    {
        _loader = GetComponent<DynamicAsset>();
        _loader?.onInited.AddListener(OnInited);
    }

    protected override void OnDestroy() => _loader?.onInited.RemoveAllListeners();

    private void OnInited() => GetComponent<Image>()?.SetNativeSize();
}

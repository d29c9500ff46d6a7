using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Helpers;

/// <summary>Fades the outlines of a text with the canvas group above it, at half the group's alpha, while <see cref="fadingByCanvasGroup"/>.</summary>
[LuaBound]
public sealed class TextEx : Behaviour
{
    private const float OutlineShare = 0.5f;

    public bool fadingByCanvasGroup;

    private List<Outline> _outlines = [];
    private CanvasGroup? _group;

    protected override void Start()
    {
        _outlines = GetComponentsInChildren<Outline>();
        _group = GetComponentInParent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (!fadingByCanvasGroup || !IsAlive(_group)) return;
        var alpha = _group.Alpha * OutlineShare;
        foreach (var outline in _outlines)
            if (IsAlive(outline)) outline.EffectColor = outline.EffectColor with { A = alpha };
    }
}

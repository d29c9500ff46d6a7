using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;
using Kelvane.Toolkit.Helpers;

namespace Kelvane.Toolkit.PageView;

/// <summary>
/// A row of dots, one per page of its pager, centred on this object; the dot of the shown page is highlighted,
/// and clicking a dot shows its page.
/// </summary>
[LuaBound]
public sealed class PageIndicator : Behaviour
{
    public Sprite? dotSprite;
    public float dotSize = 20f;
    public float spacing = 12f;
    public Color normalColor = new(1, 1, 1, 0.4f);
    public Color selectedColor = Color.White;

    private readonly List<Image> _dots = [];

    /// <summary>The view whose pages the dots stand for.</summary>
    public IPageView? iPage { get; set; }

    /// <summary>The dot of the shown page, or -1.</summary>
    public int selected { get; private set; } = -1;

    public int dotCount => _dots.Count;

    /// <summary>Replaces the dots with <paramref name="count"/> new ones.</summary>
    public void Build(int count)
    {
        foreach (var dot in _dots) SceneObject.Destroy(dot.SceneObject);
        _dots.Clear();
        selected = -1;
        var step = dotSize + spacing;
        var first = -(count - 1) * step / 2f;
        for (var i = 0; i < count; i++) _dots.Add(MakeDot(i, new Vector2(first + i * step, 0)));
    }

    /// <summary>Highlights the dot of page <paramref name="index"/>.</summary>
    public void ShowPage(int index)
    {
        selected = index >= 0 && index < _dots.Count ? index : -1;
        for (var i = 0; i < _dots.Count; i++) _dots[i].Color = i == selected ? selectedColor : normalColor;
    }

    private Image MakeDot(int index, Vector2 position)
    {
        var dot = SceneObject.CreateWith<RectTransform>("Dot" + index);
        var rect = (RectTransform)dot.Transform;
        rect.SetParent(Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(dotSize, dotSize);
        rect.AnchoredPosition = position;
        var image = dot.AddComponent<Image>();
        image.Sprite = dotSprite;
        image.Color = normalColor;
        EventTriggerListener.Get(dot).OnClick = (_, _) => iPage?.ShowPage(index);
        return image;
    }
}

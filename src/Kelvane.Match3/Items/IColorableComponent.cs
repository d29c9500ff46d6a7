using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The sprites of one level's colours.</summary>
[LuaBound]
public sealed class SpritesArray
{
    public int level;

    public Sprite?[] Sprites = [];
}

/// <summary>
/// Holds a piece's colour and shows the sprite of that colour. Colourless kinds get fixed codes so they never match
/// a plain piece by colour.
/// </summary>
[LuaBound]
public sealed class IColorableComponent : Behaviour
{
    public int color;

    public List<SpritesArray> Sprites = [];

    public bool randomEditorSprite;

    public SpriteRenderer? directSpriteRenderer;

    public bool RandomColorOnAwake = true;

    public Item? itemComponent;

    public List<IColorableComponent> iColorableComponents = [];

    public SpriteRenderer? spriteRenderer;

    public List<IColorChangable> iColorChangables = [];

    protected override void Awake()
    {
        itemComponent ??= SceneObject.GetComponent<Item>();
        spriteRenderer = SceneObject.GetComponentInChildren<SpriteRenderer>(true);
        directSpriteRenderer ??= spriteRenderer;
    }

    protected override void OnEnable()
    {
        if (itemComponent is { Combinable: false } item && !ColorCodes.KeepsOwnColorWhenNotCombinable(item.currentType))
            color = SceneObject.GetHashCode();
    }

    /// <summary>Draws a colour that completes no line of three around the piece's cell and gives it to the children too.</summary>
    public void RandomizeColor()
    {
        var c = ColorGenerator.GenColor(itemComponent?.square, 6, -1, null);
        SetColor(c);
        foreach (var child in iColorableComponents) child.SetColor(c);
    }

    /// <summary>Sets the colour code (a colourless kind takes its fixed code) and shows its sprite.</summary>
    public void SetColor(int c)
    {
        var type = itemComponent?.currentType ?? ItemsTypes.NONE;
        if (type is ItemsTypes.NONE or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.INGREDIENT
            or ItemsTypes.TimeBomb or ItemsTypes.BALLON)
        {
            if (c < 0 || c >= GetSprites().Length) return;
        }
        color = ColorCodes.For(type, c);
        // Every kind shows its art: a coloured bonus the sprite of its colour, a colourless one its only sprite.
        ShowSprite(color);
        itemComponent?.OnColorChanged(color);
        foreach (var listener in iColorChangables) listener.OnColorChanged(color);
    }

    /// <summary>The sprite set of the level in play (level 0 counts as 1), or the first set.</summary>
    public Sprite?[] GetSprites()
    {
        if (Sprites.Count == 0) return [];
        var level = Math.Max(1, LevelManager.THIS?.currentLevel ?? 1);
        foreach (var set in Sprites)
            if (set.level == level) return set.Sprites;
        return Sprites[0].Sprites;
    }

    private void ShowSprite(int code)
    {
        var renderer = directSpriteRenderer ?? spriteRenderer;
        var sprites = GetSprites();
        if (renderer is null || sprites.Length == 0) return;
        renderer.Sprite = code >= 0 && code < sprites.Length && sprites[code] is { } own ? own : sprites[0];
    }
}

/// <summary>A child that wants to hear its piece's colour.</summary>
[LuaBound]
public interface IColorChangable
{
    void OnColorChanged(int color);
}

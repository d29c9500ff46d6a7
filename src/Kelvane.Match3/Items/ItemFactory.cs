using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Animation;
using System.Numerics;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// Builds a piece object from its template: the type component, the colour holder with the sprite set, the
/// animation controller, a child carrying the sprite, and a collider on the "Item" layer for pointer tests.
/// </summary>
internal static class ItemFactory
{
    /// <summary>The plain pieces' colour count the sprite sets cover (the largest colour limit of a level).</summary>
    public const int ColorCount = 6;

    /// <summary>The sorting order pieces draw at, above their cell and the layers under them.</summary>
    public const int PieceSortingOrder = 2;

    /// <summary>Collider side in the piece's local units (a piece is scaled to 0.42 in its cell).</summary>
    private const float ColliderSize = 2.6f;

    /// <summary>
    /// Supplies the sprite of a name for the calling thread's engine; the art installs it (<see cref="PieceArt"/>),
    /// and without art pieces show no sprite.
    /// </summary>
    public static Func<string, Sprite?> findSprite
    {
        get => Core.LevelScope.Current.FindSprite ?? NoSprite;
        set => Core.LevelScope.Current.FindSprite = value;
    }

    private static Sprite? NoSprite(string name) => null;

    public static SceneObject Create(ItemTemplateSetting template, Transform parent)
    {
        var obj = new SceneObject(template.tag);
        obj.SetActive(false);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Layer = MatchLayers.Item;
        var sprite = new SceneObject("sprite");
        sprite.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = "Default";
        renderer.SortingOrder = PieceSortingOrder;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(ColliderSize, ColliderSize);
        var animator = obj.AddComponent<Animator>();
        animator.RuntimeAnimatorController = ItemAnimations.Controller;
        var colors = obj.AddComponent<IColorableComponent>();
        colors.directSpriteRenderer = renderer;
        colors.Sprites.Add(new SpritesArray { level = 1, Sprites = SpritesOf(template) });
        var item = AddTypeComponent(obj, template.type);
        item.currentType = template.type;
        item.scoreForItem = template.scoreForItem;
        item.Combinable = template.Combinable;
        item.CombinableWithBonus = template.CombinableWithBonus;
        item.canDoubleClick = template.canDoubleClick;
        if (item is ItemTyped typed)
        {
            typed.ActivateByExplosion = template.ActivateByExplosion;
            typed.StaticOnStart = template.StaticOnStart;
        }
        colors.itemComponent = item;
        if (template.type == ItemsTypes.PACKAGE) obj.AddComponent<ItemDestroyAnimation>();
        if (template.patterns.Count > 0) AddPatterns(obj, template);
        return obj;
    }

    /// <summary>An effect: a sprite named like the tag's last path part, returned to the pool by <see cref="PooledEffect"/>.</summary>
    public static SceneObject CreateEffect(string tag, Transform parent)
    {
        var obj = new SceneObject(tag);
        obj.SetActive(false);
        obj.Tag = tag;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = "Effects";
        renderer.Sprite = findSprite(EffectSpriteName(tag));
        obj.AddComponent<PooledEffect>();
        return obj;
    }

    /// <summary>Adds the template's bonus patterns as an <see cref="ItemCombineBehaviour"/>.</summary>
    public static ItemCombineBehaviour AddPatterns(SceneObject obj, ItemTemplateSetting template)
    {
        var behaviour = obj.AddComponent<ItemCombineBehaviour>();
        behaviour.itemType = template.type;
        behaviour.priority = template.priority;
        foreach (var pattern in template.patterns) behaviour.matrix.Add(PatternCells(pattern));
        return behaviour;
    }

    private static ItemTemplates PatternCells(string[] rows)
    {
        var cells = new ItemTemplate[BonusItemCombiner.maxCols * BonusItemCombiner.maxRows];
        for (var i = 0; i < cells.Length; i++)
        {
            int x = i % BonusItemCombiner.maxCols, y = i / BonusItemCombiner.maxCols;
            var required = y < rows.Length && x < rows[y].Length && rows[y][x] == 'X';
            cells[i] = new ItemTemplate { position = new Vector2(x, y), item = required };
        }
        return new ItemTemplates { items = cells };
    }

    private static Sprite?[] SpritesOf(ItemTemplateSetting template)
    {
        var names = SpriteNamesOf(template);
        var sprites = new Sprite?[Math.Max(ColorCount, names.Count)];
        for (var i = 0; i < names.Count; i++) sprites[i] = findSprite(names[i]);
        return sprites;
    }

    /// <summary>The sprite names a template's pieces ask the art for, by colour code.</summary>
    internal static IReadOnlyList<string> SpriteNamesOf(ItemTemplateSetting template) =>
        template.sprites.Count > 0 ? template.sprites : DefaultSpriteNames(template);

    /// <summary>The sprite an effect of <paramref name="tag"/> asks the art for: "effect_" + the tag's last part in lower case.</summary>
    internal static string EffectSpriteName(string tag) => "effect_" + tag[(tag.LastIndexOf('/') + 1)..].ToLowerInvariant();

    /// <summary>The default names by kind and tag, made once: every piece made asks for them.</summary>
    private static readonly global::System.Collections.Concurrent.ConcurrentDictionary<(ItemsTypes, string), string[]> s_defaultSpriteNames = new();

    /// <summary>"item_0".."item_5" for plain pieces, the tag with the colour for coloured bonuses, the tag alone otherwise.</summary>
    private static string[] DefaultSpriteNames(ItemTemplateSetting template) =>
        s_defaultSpriteNames.GetOrAdd((template.type, template.tag), static key =>
        {
            var (type, tag) = key;
            var coloured = type is ItemsTypes.NONE or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED
                or ItemsTypes.PACKAGE or ItemsTypes.MARMALADE or ItemsTypes.TimeBomb;
            var prefix = type == ItemsTypes.NONE ? "item" : tag.ToLowerInvariant();
            if (!coloured) return [prefix];
            var names = new string[ColorCount];
            for (var c = 0; c < ColorCount; c++) names[c] = prefix + "_" + c;
            return names;
        });

    private static Item AddTypeComponent(SceneObject obj, ItemsTypes type) => type switch
    {
        ItemsTypes.MULTICOLOR => obj.AddComponent<ItemMulticolor>(),
        ItemsTypes.MARMALADE => obj.AddComponent<ItemMarmalade>(),
        ItemsTypes.PACKAGE => obj.AddComponent<ItemPackage>(),
        ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED => obj.AddComponent<ItemStriped>(),
        ItemsTypes.INGREDIENT => obj.AddComponent<ItemIngredient>(),
        ItemsTypes.SPIRAL => obj.AddComponent<ItemSpiral>(),
        ItemsTypes.TimeBomb => obj.AddComponent<itemTimeBomb>(),
        ItemsTypes.BALLON => obj.AddComponent<ItemBallon>(),
        ItemsTypes.SWIMRING => obj.AddComponent<ItemSwimRing>(),
        ItemsTypes.HIDE_SLOT => obj.AddComponent<ItemHideSlot>(),
        ItemsTypes.LAMP => obj.AddComponent<ItemLamp>(),
        _ => obj.AddComponent<ItemSimple>(),
    };
}

using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The pieces' sprites of a level scene: <see cref="names"/>[i] (the names pieces ask for: "item_0".."item_5",
/// "vertical_striped_0", "multicolor", "effect_simple_explosion"...) is drawn with <see cref="sprites"/>[i]. Its
/// engine's pieces and effects take their sprites from it from the moment it wakes; pieces made before keep theirs.
/// </summary>
[LuaBound]
public sealed class PieceArt : Behaviour
{
    public string[] names = [];

    public Sprite[] sprites = [];

    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        var count = Math.Min(names.Length, sprites.Length);
        if (names.Length != sprites.Length)
            Engine.Log.Warning("PieceArt>> " + names.Length + " names but " + sprites.Length + " sprites; the first " + count + " pairs are used");
        for (var i = 0; i < count; i++)
            if (sprites[i] is { } sprite) _byName[names[i]] = sprite;
        ItemFactory.findSprite = Find;
    }

    public Sprite? Find(string name) => _byName.GetValueOrDefault(name);
}

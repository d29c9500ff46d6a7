namespace HoneyDrops.Scripts.Items;

/// <summary>The fixed colour codes of colourless kinds.</summary>
internal static class ColorCodes
{
    public static int For(ItemsTypes type, int color) => type switch
    {
        ItemsTypes.BALLON => 7,
        ItemsTypes.SWIMRING => 8,
        ItemsTypes.SPIRAL => 9,
        ItemsTypes.INIT_EMPTY => 11,
        ItemsTypes.HIDE_SLOT => 12,
        ItemsTypes.LAMP => 19,
        _ => color,
    };

    /// <summary>Kinds that keep their fixed code even when they are not combinable (others take the object hash).</summary>
    public static bool KeepsOwnColorWhenNotCombinable(ItemsTypes type) =>
        type is ItemsTypes.SPIRAL or ItemsTypes.LAMP or ItemsTypes.INIT_EMPTY or ItemsTypes.HIDE_SLOT or ItemsTypes.SWIMRING;
}

namespace HoneyDrops.Scripts.Items;

/// <summary>Whether a swapped pair stands or is taken back, by the kinds of its two pieces.</summary>
internal static class SwapRules
{
    /// <summary>The kinds that only stand by their own rules when the other piece cannot be combined with a bonus.</summary>
    private static bool IsSpecial(ItemsTypes t) => t is ItemsTypes.MULTICOLOR or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE
        or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.BALLON or ItemsTypes.INIT_EMPTY
        or ItemsTypes.HIDE_SLOT || (int)t > (int)ItemsTypes.LAMP;

    private static bool IsActiveBonus(ItemsTypes t) => t is ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED
        or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE or ItemsTypes.MULTICOLOR;

    /// <summary>
    /// The swap stands when it made a match, pairs two bonuses, is free, or moves a bonus, except for the pairs
    /// that never combine; a bonus paired with a piece that does not combine with bonuses falls back to the
    /// second test.
    /// </summary>
    public static bool Accepts(Item a, Item b, bool matched, bool switchBonus, bool freeMove)
    {
        var ta = a.currentType;
        var tb = b.currentType;
        var firstTest = (matched || switchBonus || freeMove || IsActiveBonus(ta) || IsActiveBonus(tb)) && !NeverCombines(ta, tb, matched);
        if (!firstTest) return SecondTest(ta, tb);
        if (matched) return true;
        var special = IsSpecial(ta) || IsSpecial(tb);
        var notCombinableWithBonus = !a.CombinableWithBonus || !b.CombinableWithBonus;
        return !(special && notCombinableWithBonus) || SecondTest(ta, tb);
    }

    private static bool NeverCombines(ItemsTypes a, ItemsTypes b, bool matched) =>
        Pair(a, b, ItemsTypes.BALLON, ItemsTypes.BALLON) ||
        Pair(a, b, ItemsTypes.MULTICOLOR, ItemsTypes.INGREDIENT) ||
        Pair(a, b, ItemsTypes.MULTICOLOR, ItemsTypes.SPIRAL) ||
        Pair(a, b, ItemsTypes.MULTICOLOR, ItemsTypes.LAMP) ||
        Pair(a, b, ItemsTypes.MULTICOLOR, ItemsTypes.SWIMRING) ||
        (Pair(a, b, ItemsTypes.TimeBomb, ItemsTypes.TimeBomb) && !matched);

    private static bool SecondTest(ItemsTypes a, ItemsTypes b)
    {
        if (a is ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE) return true;
        if (b is ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE) return true;
        var colourless = IsNeverColoured(a) || IsNeverColoured(b);
        return (a == ItemsTypes.MULTICOLOR || b == ItemsTypes.MULTICOLOR) && !colourless;
    }

    /// <summary>Kinds a colour bomb has no colour to take from; the ingredient is one, as the first test already says.</summary>
    private static bool IsNeverColoured(ItemsTypes t) => t is ItemsTypes.SPIRAL or ItemsTypes.SWIMRING or ItemsTypes.LAMP or ItemsTypes.INGREDIENT;

    private static bool Pair(ItemsTypes a, ItemsTypes b, ItemsTypes t1, ItemsTypes t2) => (a == t1 && b == t2) || (a == t2 && b == t1);
}

using System.Globalization;

namespace Kelvane.App;

/// <summary>The user's interface language as the phone platforms name it ("English", "ChineseSimplified", ...).</summary>
internal static class SystemLanguageName
{
    public static string Of(CultureInfo culture)
    {
        var neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
        if (neutral.TwoLetterISOLanguageName != "zh")
            // The invariant culture is the one without a name (comparing cultures would open a collator for each).
            return neutral.Name.Length == 0 ? "English" : neutral.EnglishName;
        // Script subtags ("zh-Hans", "zh-Hant") and the regions that use each script decide the Chinese flavour.
        var name = culture.Name;
        if (name.Contains("Hant", StringComparison.Ordinal) || name is "zh-TW" or "zh-HK" or "zh-MO") return "ChineseTraditional";
        if (name.Contains("Hans", StringComparison.Ordinal) || name is "zh-CN" or "zh-SG") return "ChineseSimplified";
        return "Chinese";
    }
}

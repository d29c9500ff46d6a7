using Kelvane.Engine.Assets;

namespace Kelvane;

public sealed partial class PluginManager
{
    private readonly Dictionary<string, string> _localization = new(StringComparer.Ordinal);
    private string _language = "";

    /// <summary>Alert texts for English; when unset, the resource "pluginmanager_en" is read.</summary>
    public TextAsset? english { get; set; }

    /// <summary>Alert texts for Chinese; when unset, the resource "pluginmanager_zh" is read.</summary>
    public TextAsset? chinese { get; set; }

    public string CurrentLanguage => _language;

    /// <summary>
    /// Loads the alert texts for a system language name ("ChineseSimplified", "ChineseTraditional" and "Chinese"
    /// take the Chinese texts, everything else the English ones). Asking again for the current language does nothing.
    /// </summary>
    public void SetLanguage(string lang)
    {
        if (lang.Length > 0 && lang == _language) return;
        _localization.Clear();
        _language = lang;
        var chineseText = lang is "ChineseSimplified" or "ChineseTraditional" or "Chinese";
        internalSDk.setLanguage(chineseText ? "zh" : "en");
        var text = chineseText
            ? (chinese ?? Engine.Resources.Load<TextAsset>("pluginmanager_zh"))?.Text
            : (english ?? Engine.Resources.Load<TextAsset>("pluginmanager_en"))?.Text;
        if (text is not null) ReadTable(text);
    }

    /// <summary>The alert text for <paramref name="key"/>, or "" when it has none.</summary>
    public string GetLocalization(string key)
    {
        if (_localization.Count == 0)
            SetLanguage(supportLocalization ? Engine.Platform.SystemLanguage : "English");
        return _localization.TryGetValue(key, out var value) ? value : "";
    }

    private void ReadTable(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (line.Length <= 1) continue;
            var pieces = line.Split('=');
            if (pieces.Length < 2) continue;
            _localization[pieces[0]] = pieces[1].TrimEnd('\r');
        }
    }
}

using System.Text.Json;
using HoneyDrops.Scripts.System.Combiner;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The item templates: for each pool tag ("Item" for plain pieces, the <see cref="ItemsTypes"/> names for the
/// others) its kind, values and bonus patterns. Read from the settings file shipped with the game.
/// </summary>
public sealed class ItemTemplateSettings
{
    public const string ResourceName = "HoneyDrops.Scripts.Items.ItemTemplates.json";

    private static ItemTemplateSettings? s_shipped;

    public List<ItemTemplateSetting> templates { get; set; } = [];

    /// <summary>The settings shipped inside the game's assembly, read once.</summary>
    public static ItemTemplateSettings Shipped => s_shipped ??= Read(ShippedJson());

    public static ItemTemplateSettings Read(string json) =>
        JsonSerializer.Deserialize(json, ItemTemplateJson.Default.ItemTemplateSettings) ?? new ItemTemplateSettings();

    public ItemTemplateSetting? Find(string tag) => templates.Find(t => t.tag == tag);

    private static string ShippedJson()
    {
        using var stream = typeof(ItemTemplateSettings).Assembly.GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException("The item template settings are missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>One template: which type it is and the values its pieces start with.</summary>
public sealed class ItemTemplateSetting
{
    public string tag { get; set; } = "";

    public ItemsTypes type { get; set; }

    public int scoreForItem { get; set; } = 10;

    public bool Combinable { get; set; } = true;

    public bool CombinableWithBonus { get; set; } = true;

    public bool ActivateByExplosion { get; set; } = true;

    public bool StaticOnStart { get; set; }

    public bool canDoubleClick { get; set; } = true;

    /// <summary>The sprite names per colour code; a single entry for colourless kinds.</summary>
    public List<string> sprites { get; set; } = [];

    /// <summary>Lower priorities are tried first when a match's bonus is recognised.</summary>
    public int priority { get; set; } = ItemCombineBehaviour.NoPriority;

    /// <summary>Bonus patterns: five strings of five characters each, 'X' for a required piece.</summary>
    public List<string[]> patterns { get; set; } = [];
}

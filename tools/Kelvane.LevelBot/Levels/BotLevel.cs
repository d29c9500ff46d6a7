namespace Kelvane.LevelBot.Levels;

/// <summary>
/// A level the bot plays: its name in the report, its number (the archive "mainapp/mainapp_honey_level_N.abpack"
/// and the asset "Level_N"), the archive's bytes, or the level loader's reason for refusing it.
/// </summary>
internal sealed record BotLevel(string Name, int Number, byte[]? Archive, string? Refusal)
{
    public static BotLevel Refused(string name, int number, string reason) => new(name, number, null, reason);
}

using Kelvane.LevelBot.Policies;

namespace Kelvane.LevelBot.Options;

/// <summary>The bot's parsed command line.</summary>
internal sealed record BotOptions(
    string? ContentFolder,
    string? LevelPath,
    LevelRange? Levels,
    int Games,
    int Seed,
    PolicyKind Policy,
    int Jobs,
    int FrameRate,
    bool Json);

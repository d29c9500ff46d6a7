namespace HoneyDrops.Scripts.Level;

/// <summary>A level description that cannot be played; the message names the file, the field and the value.</summary>
public sealed class LevelFormatException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    public string File { get; } = file;

    public string Field { get; } = field;
}

/*
 * Parses a comma-separated list into inclusive ranges and tests level numbers against them; one
 * bad piece refuses the whole text.
 */
using System.Globalization;

namespace Kelvane.LevelBot.Options;

/// <summary>A set of level numbers written as "7", "1-30" or "1-5,9,12-14".</summary>
internal sealed class LevelRange
{
    private readonly List<(int From, int To)> _parts;

    private LevelRange(List<(int From, int To)> parts) => _parts = parts;

    public bool Contains(int number) => _parts.Exists(p => number >= p.From && number <= p.To);

    /// <summary>The range, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static LevelRange? Parse(string text, out string? error)
    {
        var parts = new List<(int, int)>();
        foreach (var piece in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // The search starts at index 1 so that a leading dash is no separator: "1-30" splits
            // into 1 and 30, while "-5" stays whole and fails in TryLevel. Pieces shorter than two
            // characters start at 0 to keep the index valid.
            var dash = piece.IndexOf('-', 1 < piece.Length ? 1 : 0);
            var (from, to) = dash > 0 ? (piece[..dash], piece[(dash + 1)..]) : (piece, piece);
            if (!TryLevel(from, out var first) || !TryLevel(to, out var last))
            {
                error = $"\"{piece}\" is not a level number or a range such as 1-30";
                return null;
            }
            if (last < first)
            {
                error = $"the range \"{piece}\" ends before it starts";
                return null;
            }
            parts.Add((first, last));
        }
        error = null;
        return new LevelRange(parts);
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so signs, inner spaces and empty text fail, as do 0 and
    /// numbers too large for an int.
    /// </summary>
    private static bool TryLevel(string text, out int number) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
}

/*
 * Turns a stack trace into class, method, file and line maps by regular expression. The first line
 * picks one of two patterns, and that pattern is then run over the whole text, first line
 * included. Text whose first line fits neither gives an empty list, not an error. The compiled
 * state is static and read-only, so instances hold nothing of their own.
 */
using System.Text.RegularExpressions;

namespace Kelvane;

/// <summary>
/// Splits a stack trace text into frames: maps with "class", "method", "file" and "line". The first line decides
/// the pattern (frames with a file, or without); lines that do not match are skipped. The patterns run with a match
/// time-out and over lines of bounded length, so hostile exception text cannot stall the caller.
/// </summary>
public sealed class ExceptionParser
{
    private const string ArgumentsPattern = @"\s?\(.*\)";
    /// <summary>
    /// The class part is greedy and the method part takes no dot, so the split falls at the last
    /// dot: "Game.Board.Move (Int32 x)" gives class "Game.Board" and method "Move".
    /// </summary>
    private const string FramePattern = @"(?<class>[^\s]+)\.(?<method>[^\s\.]+)" + ArgumentsPattern;
    /// <summary>
    /// With " (at Assets/Board.cs:42)" appended, file is "Board.cs" and line is "42"; the folders
    /// before the last separator are dropped.
    /// </summary>
    private const string FrameWithFilePattern = FramePattern + @" .*[/|\\](?<file>.+):(?<line>\d+)";
    private const string UnknownFileMarker = "<filename unknown>";
    private const int MaxLineLength = 2048;

    private static readonly TimeSpan s_matchTimeout = TimeSpan.FromMilliseconds(200);
    private static readonly Regex s_frame = new(FramePattern, RegexOptions.CultureInvariant, s_matchTimeout);
    private static readonly Regex s_frameWithFile = new(FrameWithFilePattern, RegexOptions.CultureInvariant, s_matchTimeout);

    public List<Dictionary<string, string>> ParseStackTraceString(string text)
    {
        var frames = new List<Dictionary<string, string>>();
        var lines = text.Split('\n');
        var pattern = ChoosePattern(lines[0]);
        if (pattern is null) return frames;
        foreach (var rawLine in lines)
        {
            var line = Bounded(rawLine);
            var match = SafeMatch(pattern, line);
            if (match is null || !match.Groups["class"].Success || !match.Groups["method"].Success) continue;
            frames.Add(ToFrame(match));
        }
        return frames;
    }

    private static Regex? ChoosePattern(string firstLine)
    {
        var line = Bounded(firstLine);
        // The file pattern must be tried first, since it extends the plain one and its lines would
        // match that too.
        if (MatchCount(s_frameWithFile, line) == 1) return s_frameWithFile;
        if (MatchCount(s_frame, line) == 1) return s_frame;
        return null;
    }

    private static Dictionary<string, string> ToFrame(Match match)
    {
        var className = match.Groups["class"].Value;
        // The plain pattern has no file or line group; asking for a missing group gives an
        // unsuccessful one, so the class name and "0" stand in.
        var file = match.Groups["file"].Success ? match.Groups["file"].Value : className;
        var line = match.Groups["line"].Success ? match.Groups["line"].Value : "0";
        if (file == UnknownFileMarker)
        {
            file = className;
            line = "0";
        }
        return new Dictionary<string, string>
        {
            ["class"] = className,
            ["method"] = match.Groups["method"].Value,
            ["file"] = file,
            ["line"] = line,
        };
    }

    private static string Bounded(string line)
    {
        // Splitting on '\n' leaves a '\r' at the end of Windows lines.
        line = line.TrimEnd('\r');
        return line.Length > MaxLineLength ? line[..MaxLineLength] : line;
    }

    private static int MatchCount(Regex pattern, string line)
    {
        try
        {
            // Matches is evaluated lazily; reading Count inside the try makes a time-out surface
            // here, where it counts as no match.
            return pattern.Matches(line).Count;
        }
        catch (RegexMatchTimeoutException)
        {
            return 0;
        }
    }

    private static Match? SafeMatch(Regex pattern, string line)
    {
        try
        {
            var match = pattern.Match(line);
            return match.Success ? match : null;
        }
        catch (RegexMatchTimeoutException)
        {
            return null;
        }
    }
}

/*
 * Checks how stack trace text is cut into frames, dictionaries with class, method, file and line,
 * and how an exception message is split into name and text. The first line decides whether the
 * trace is parsed at all; a later line that fits no frame is dropped and parsing goes on. Where no
 * file is known, the class stands in for the file and the line is "0". Long input must be cut off
 * within bounded time.
 */
namespace Kelvane.Host.Tests.Platform;

public class ExceptionParserTests
{
    private readonly ExceptionParser _parser = new();

    [Fact]
    public void Frames_with_files_give_file_and_line()
    {
        // Four lines give two frames. The first keeps just the file name of its path, the second
        // has an unknown file after a slash and falls back to the class. The third lacks that
        // slash and, like the garbage line, yields nothing.
        var frames = _parser.ParseStackTraceString(
            "Game.Board.Swap (Int32,Int32) (at /src/Game/Board.cs:42)\n" +
            "Game.Level.Run () (at /<filename unknown>:0)\n" +
            "Game.Level.Step () (at <filename unknown>:0)\n" +
            "garbage line\n");
        Assert.Equal(2, frames.Count);
        Assert.Equal(("Game.Board", "Swap", "Board.cs", "42"),
            (frames[0]["class"], frames[0]["method"], frames[0]["file"], frames[0]["line"]));
        Assert.Equal(("Game.Level", "Game.Level", "0"), (frames[1]["class"], frames[1]["file"], frames[1]["line"]));
    }

    [Fact]
    public void The_engine_exception_entries_parse()
    {
        string trace;
        try
        {
            throw new InvalidOperationException("x");
        }
        catch (InvalidOperationException ex)
        {
            trace = Kelvane.Engine.Logging.StackTraceFormatter.Format(ex);
        }
        // The exception is thrown and caught in this one method, so its trace holds a single
        // frame. The file name can be known only if the test assembly has its debug symbols.
        var frame = Assert.Single(_parser.ParseStackTraceString(trace));
        Assert.Equal("The_engine_exception_entries_parse", frame["method"]);
        Assert.Equal("ExceptionParserTests.cs", frame["file"]);
    }

    [Fact]
    public void Frames_without_files_use_the_class_and_line_zero()
    {
        var frames = _parser.ParseStackTraceString("Game.Board.Swap (Int32)\nGame.Level.Run ()");
        Assert.Equal(["Game.Board", "Game.Level"], frames.Select(f => f["file"]));
        Assert.All(frames, f => Assert.Equal("0", f["line"]));
    }

    /// <summary>
    /// A well-formed frame follows the bad first line, so the empty result shows that parsing stops
    /// there and does not merely skip the line.
    /// </summary>
    [Theory]
    [InlineData("not a frame at all")]
    [InlineData("")]
    public void A_first_line_matching_no_pattern_gives_no_frames(string text) =>
        Assert.Empty(_parser.ParseStackTraceString(text + "\nGame.Board.Swap (Int32)"));

    [Fact]
    public async Task Hostile_text_is_bounded()
    {
        // Whole, the hostile line is a frame (it ends in ")"); cut to the line bound it is not, and without the
        // match time-out its 100,000 parentheses would keep the pattern busy for minutes.
        var hostile = "A.B (" + new string('(', 100_000) + ")";
        // Runs on another thread so that the wait below can give up after 20 seconds; a direct
        // call that hung would hang the test too.
        var parse = Task.Run(() => _parser.ParseStackTraceString("Game.Board.Swap (Int32)\n" + hostile + "\nGame.Level.Run ()"));

        var frames = await parse.WaitAsync(TimeSpan.FromSeconds(20));
        // The long line between two good ones is dropped and the line after it still parsed. As
        // the first line, below, it leaves no frames.
        Assert.Equal(["Game.Board", "Game.Level"], frames.Select(f => f["class"]));
        Assert.Empty(_parser.ParseStackTraceString(hostile));
    }

    /// <summary>
    /// The text before the colon becomes the name. Without a colon the whole text is the message
    /// and the name is "Exception".
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: Object reference not set", "NullReferenceException", "Object reference not set")]
    [InlineData("no colon here", "Exception", "no colon here")]
    public void Report_splits_the_name_from_the_message(string text, string name, string message) =>
        Assert.Equal((name, message), Report.SplitMessage(text));
}

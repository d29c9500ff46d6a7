/*
 * Drives the progress bar with a StringWriter and splits what it wrote at the carriage returns,
 * each of which starts a redraw of the same console line.
 */
using Kelvane.LevelBot.Reports;

namespace Kelvane.LevelBot.Tests;

/// <summary>The progress line: redrawn in place as games finish, never for the same count twice, cleared at the end.</summary>
public sealed class ProgressBarTests
{
    [Fact]
    public void The_bar_fills_with_the_games_played_and_the_line_is_cleared_at_the_end()
    {
        var output = new StringWriter();
        var bar = new ProgressBar(output);
        bar.Show(0, 8);
        bar.Show(2, 8);
        bar.Show(2, 8);
        bar.Show(8, 8);
        var lines = output.ToString().Split('\r', StringSplitOptions.RemoveEmptyEntries);
        // Four calls leave three drawings because the repeated 2 of 8 writes nothing.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("[" + new string('.', 30) + "] 0/8 games", lines[0]);
        // Two of 8 games fill 7.5 of the 30 cells, shown as 8 marks and 22 dots.
        Assert.StartsWith("[" + new string('#', 8) + new string('.', 22) + "] 2/8 games", lines[1]);
        Assert.StartsWith("[" + new string('#', 30) + "] 8/8 games", lines[2]);
        Assert.EndsWith("00:00 left ", lines[2]);
        bar.End();
        Assert.EndsWith("\r" + new string(' ', 90) + "\r", output.ToString());
    }
}

/*
 * Copies the rows that CSV.Decode returns into arrays and compares them cell by cell, then checks
 * that text with an unclosed quote still decodes and that the quote's line is reported.
 */
using Kelvane.TestSupport;
using Kelvane.Toolkit.Helpers;

namespace Kelvane.Toolkit.Tests.Helpers;

public class CSVTests
{
    /// <summary>
    /// A quote is special only when it opens a cell, so x"y" keeps its quotes while "q"tail loses
    /// them and gains the tail. A lone \r ends a row but a lone \n stays inside the cell.
    /// </summary>
    public static TheoryData<string, string[][]> Cases => new()
    {
        { "a,\"b,\"\"c\"\"\"\r\nx", [["a", "b,\"c\""], ["x"]] },
        { "a,b,", [["a", "b", ""]] },
        { "a,b", [["a", "b"]] },
        { "a\r\rb", [["a"], [""], ["b"]] },
        { "a\nb,c", [["a\nb", "c"]] },
        { "\"line\r\nbreak\",2\r\n", [["line\r\nbreak", "2"]] },
        { "x\"y\",z", [["x\"y\"", "z"]] },
        { "\"q\"tail,1", [["qtail", "1"]] },
        { ",", [["", ""]] },
        { "\"\"\r", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decodes_rows_of_cells(string text, string[][] expected)
    {
        var rows = CSV.Decode(text)!;
        Assert.Equal(expected, rows.Select(r => r.ToArray()).ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void No_text_gives_no_rows(string? text) => Assert.Null(CSV.Decode(text));

    [Fact]
    public void An_unclosed_quote_is_read_to_the_end_and_its_line_reported()
    {
        using var test = new TestEngine();
        var rows = CSV.Decode("a,b\r\nc,\"open\r\nmore")!;

        Assert.Equal([["a", "b"], ["c", "open\r\nmore"]], rows.Select(r => r.ToArray()).ToArray());
        // Lines count from 1: the open quote follows the first \r\n, hence 2.
        Assert.Equal(2, CSV.FindUnclosedQuote("a,b\r\nc,\"open\r\nmore"));
        Assert.Contains(test.Logs.Entries, e => e.Text.Contains("line 2"));
    }
}

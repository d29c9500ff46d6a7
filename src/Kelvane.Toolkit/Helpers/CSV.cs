using System.Text;
using Kelvane.Engine;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Helpers;

/// <summary>
/// Reads comma-separated text into rows of cells. Quoted cells may hold commas, doubled quotes and line breaks;
/// rows end at a carriage return (a line feed right after it is skipped), while a lone line feed is part of the cell.
/// </summary>
[LuaBound]
public static class CSV
{
    /// <summary>
    /// The rows of <paramref name="text"/>, or none for no text. A quoted cell still open at the end of the text is
    /// kept as read, and a warning names the line where it was opened.
    /// </summary>
    public static List<List<string>>? Decode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var reader = new Reader(text);
        var rows = reader.Read();
        if (reader.UnclosedQuoteLine is { } line)
            GameEngine.CurrentOrNull?.Log.Warning($"CSV>> quoted cell opened on line {line} is never closed; read to the end of the text");
        return rows;
    }

    /// <summary>The line (from 1) where an unclosed quoted cell of <paramref name="text"/> opens, or none.</summary>
    public static int? FindUnclosedQuote(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var reader = new Reader(text);
        reader.Read();
        return reader.UnclosedQuoteLine;
    }

    private sealed class Reader(string text)
    {
        private readonly List<List<string>> _rows = [];
        private readonly StringBuilder _cell = new();
        private List<string> _row = [];
        private bool _cellJustStarted = true;
        private int _line = 1;

        public int? UnclosedQuoteLine { get; private set; }

        public List<List<string>> Read()
        {
            var quoted = false;
            var quoteLine = 0;
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                if (quoted)
                {
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"') { _cell.Append('"'); i++; }
                        else quoted = false;
                    }
                    else
                    {
                        CountLine(c, i);
                        _cell.Append(c);
                    }
                    continue;
                }
                if (c == '"' && _cellJustStarted)
                {
                    quoted = true;
                    quoteLine = _line;
                    _cellJustStarted = false;
                }
                else if (c == ',')
                {
                    EndCell(always: true);
                }
                else if (c == '\r')
                {
                    EndCell(always: false);
                    EndRow();
                    if (i + 1 < text.Length && text[i + 1] == '\n') i++;
                    _line++;
                }
                else
                {
                    if (c == '\n') _line++;
                    _cell.Append(c);
                    _cellJustStarted = false;
                }
            }
            if (quoted) UnclosedQuoteLine = quoteLine;
            if (_cell.Length > 0 || (_cellJustStarted && _row.Count > 0)) _row.Add(_cell.ToString());
            if (_row.Count > 0) _rows.Add(_row);
            return _rows;
        }

        private void CountLine(char c, int i)
        {
            if (c == '\n' && (i == 0 || text[i - 1] != '\r')) _line++;
            else if (c == '\r') _line++;
        }

        /// <summary>A comma always ends a cell; a carriage return keeps only a non-empty or just-started one.</summary>
        private void EndCell(bool always)
        {
            if (always || _cell.Length > 0 || _cellJustStarted) _row.Add(_cell.ToString());
            _cell.Clear();
            _cellJustStarted = true;
        }

        private void EndRow()
        {
            if (_row.Count > 0) _rows.Add(_row);
            _row = [];
        }
    }
}

/*
 * Builds indented text one line at a time, taking the depth from the brackets that start and end
 * each trimmed line, so callers pass no indentation.
 */
using System.Text;

namespace Kelvane.Lua.Generator;

/// <summary>Indented C# text.</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder _text = new StringBuilder();
    private int _indent;

    public CodeWriter Line(string line = "")
    {
        line = line.Trim();
        // A leading closer lowers the depth before writing, so "} else {" lines up with its
        // opening line.
        if (line.Length > 0 && (line[0] == '}' || line[0] == ')')) _indent--;
        if (line.Length > 0) _text.Append(' ', _indent * 4).Append(line);
        _text.Append('\n');
        if (line.EndsWith("{") || line.EndsWith("(")) _indent++;
        return this;
    }

    public override string ToString() => _text.ToString();
}

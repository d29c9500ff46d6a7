using System.Text;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Takes over the process's standard output while a launch runs, keeping each line: Lua's print writes there
/// when no print handler is set, as in the program. Restores the previous output on dispose.
/// </summary>
public sealed class ConsoleLines : TextWriter
{
    private readonly TextWriter _previous = Console.Out;
    private readonly List<string> _lines = [];
    private readonly StringBuilder _partial = new();

    public ConsoleLines() => Console.SetOut(this);

    public override Encoding Encoding => Encoding.UTF8;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public override void Write(char value)
    {
        lock (_lines)
        {
            if (value == '\n')
            {
                _lines.Add(_partial.ToString().TrimEnd('\r'));
                _partial.Clear();
            }
            else
            {
                _partial.Append(value);
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Console.SetOut(_previous);
        base.Dispose(disposing);
    }
}

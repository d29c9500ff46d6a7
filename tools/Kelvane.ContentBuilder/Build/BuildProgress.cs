namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// The progress display: numbered steps ("[3/9] Packing archives of mainapp") and, under each, the item being
/// worked on. On a terminal the item line is rewritten in place; elsewhere every item gets its own line.
/// Safe for parallel use.
/// </summary>
public sealed class BuildProgress(TextWriter output, bool interactive, int totalSteps)
{
    private readonly Lock _lock = new();
    private int _step;
    private bool _detailShown;

    public static BuildProgress Silent => new(TextWriter.Null, false, 0);

    public void Step(string what)
    {
        lock (_lock)
        {
            EndDetail();
            _step++;
            output.WriteLine($"[{_step}/{Math.Max(totalSteps, _step)}] {what}");
        }
    }

    public void Detail(string what)
    {
        lock (_lock)
        {
            if (interactive)
            {
                var line = "      " + what;
                output.Write("\r" + (line.Length > 100 ? line[..100] : line.PadRight(100)));
                _detailShown = true;
            }
            else
            {
                output.WriteLine("      " + what);
            }
        }
    }

    public void Done(string summary)
    {
        lock (_lock)
        {
            EndDetail();
            output.WriteLine(summary);
        }
    }

    private void EndDetail()
    {
        if (!_detailShown) return;
        output.Write("\r" + new string(' ', 100) + "\r");
        _detailShown = false;
    }
}

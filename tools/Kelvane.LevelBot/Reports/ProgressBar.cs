using System.Diagnostics;
using System.Globalization;

namespace Kelvane.LevelBot.Reports;

/// <summary>A one-line progress bar redrawn in place: games played of all, games per second, time left.</summary>
internal sealed class ProgressBar(TextWriter output)
{
    private const int Width = 30;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private int _lastDone = -1;

    public void Show(int done, int total)
    {
        if (done == _lastDone) return;
        _lastDone = done;
        var fraction = total == 0 ? 1 : done / (double)total;
        var filled = (int)Math.Round(fraction * Width);
        var seconds = _watch.Elapsed.TotalSeconds;
        var rate = seconds > 0 ? done / seconds : 0;
        var left = rate > 0 ? TimeSpan.FromSeconds((total - done) / rate) : TimeSpan.Zero;
        output.Write(string.Create(CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} games  {rate:F1} games/s  {left:mm\\:ss} left "));
        output.Flush();
    }

    /// <summary>Clears the line so the report starts on a clean one.</summary>
    public void End()
    {
        output.Write("\r" + new string(' ', Width + 60) + "\r");
        output.Flush();
    }
}

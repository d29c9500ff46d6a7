using Kelvane.Engine.Assets;

namespace Kelvane.Window.Tests;

/// <summary>Compares two pictures pixel by pixel, allowing small per-channel differences (GL drivers round differently).</summary>
internal static class PngComparison
{
    /// <summary>The share of pixels where some channel differs by more than <paramref name="channelTolerance"/>.</summary>
    public static double DifferingShare(Texture2D actual, Texture2D expected, int channelTolerance)
    {
        if (actual.Width != expected.Width || actual.Height != expected.Height) return 1;
        var a = actual.GetPixels32();
        var e = expected.GetPixels32();
        var differing = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i].R - e[i].R) > channelTolerance || Math.Abs(a[i].G - e[i].G) > channelTolerance ||
                Math.Abs(a[i].B - e[i].B) > channelTolerance || Math.Abs(a[i].A - e[i].A) > channelTolerance)
                differing++;
        }
        return (double)differing / a.Length;
    }
}

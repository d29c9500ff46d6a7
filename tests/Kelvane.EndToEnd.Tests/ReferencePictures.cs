using Kelvane.Engine.Assets;

namespace Kelvane.EndToEnd.Tests;

/// <summary>Compares a captured frame with a picture in References/; a differing frame is written to the temp folder.</summary>
internal static class ReferencePictures
{
    /// <summary>Fails when more than <paramref name="tolerance"/> of the pixels differ from References/<paramref name="file"/>.</summary>
    public static void AssertMatches(Texture2D frame, string file, double tolerance = 0.01)
    {
        var shot = Path.Combine(Path.GetTempPath(), file);
        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", file);
        if (!File.Exists(referencePath))
        {
            File.WriteAllBytes(shot, frame.EncodeToPNG());
            Assert.Fail($"no reference picture; this run's picture is in {shot}");
        }
        var reference = Texture2D.Decode(File.ReadAllBytes(referencePath), "reference", referencePath);
        var differing = Differing(frame, reference);
        if (differing > tolerance) File.WriteAllBytes(shot, frame.EncodeToPNG());
        Assert.True(differing <= tolerance, $"{differing:P1} of the pixels differ from References/{file} (this run's picture: {shot})");
    }

    /// <summary>The share of pixels where a channel differs by more than 8 (drivers round differently).</summary>
    public static double Differing(Texture2D actual, Texture2D expected)
    {
        if (actual.Width != expected.Width || actual.Height != expected.Height) return 1;
        var a = actual.GetPixels32();
        var e = expected.GetPixels32();
        var differing = 0;
        for (var i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - e[i].R) > 8 || Math.Abs(a[i].G - e[i].G) > 8 || Math.Abs(a[i].B - e[i].B) > 8) differing++;
        return (double)differing / a.Length;
    }
}

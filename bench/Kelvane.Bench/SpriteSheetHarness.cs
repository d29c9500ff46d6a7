/*
 * Times two actions with Best: one decodes a generated PNG, the other decodes it again and cuts
 * sprites from it by an XML sheet built in memory. The quotient of the two best times, less one,
 * is the share the sheet adds. Both inputs are made before timing starts, so their cost stays out
 * of the figures.
 */
using System.Diagnostics;
using System.Text;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.TestSupport.Content;

namespace Kelvane.Bench;

/// <summary>
/// Loading 500 sprites of one XML sheet (decode the atlas, parse the sheet, cut the sprites) against decoding the
/// same PNG once: what the sheet adds on top of the image.
/// </summary>
public sealed class SpriteSheetHarness : IHarness
{
    private const int Sprites = 500;
    private const int Size = 1024;

    public string Name => "sprite-sheet";

    public string Description => "500 sprites of one XML sheet vs decoding its PNG once (goal: sheet adds <= 20%)";

    public void Run(TextWriter output)
    {
        var png = TestImages.Gradient(Size, Size);
        var xml = Sheet();
        Texture2D Decode()
        {
            var texture = new Texture2D(2, 2);
            if (!texture.LoadImage(png)) throw new InvalidOperationException("atlas does not decode");
            return texture;
        }

        var decodeOnly = Best(15, () => Decode());
        // The decode is timed here too, so 11.5 ms against a 10 ms decode prints 15.0%.
        var withSheet = Best(15, () =>
        {
            var sprites = ResManager.ReadSpritesByXML(xml, Decode(), SpriteMeshType.FullRect);
            if (sprites.Count != Sprites) throw new InvalidOperationException("wrong sprite count");
        });
        output.WriteLine($"decode {Size}x{Size} PNG:              {decodeOnly.TotalMilliseconds,8:F2} ms");
        output.WriteLine($"decode + parse + cut {Sprites} sprites: {withSheet.TotalMilliseconds,8:F2} ms");
        output.WriteLine($"sheet cost over the decode: {(withSheet / decodeOnly - 1) * 100:F1}% (goal <= 20%)");
    }

    private static string Sheet()
    {
        var text = new StringBuilder("<TextureAtlas imagePath=\"atlas.png\">\n");
        for (var i = 0; i < Sprites; i++)
        {
            // 25 cells a row, 40 px apart: the last sprite, i = 499, starts at 960, 760 and ends
            // at 998, 798, inside the 1024 px atlas.
            var x = i % 25 * 40;
            var y = i / 25 * 40;
            text.Append($"  <SubTexture name=\"ui/item_{i}\" x=\"{x}\" y=\"{y}\" width=\"38\" height=\"38\"/>\n");
        }
        return text.Append("</TextureAtlas>").ToString();
    }

    /// <summary>
    /// Keeps the shortest run, so first-call compilation and stray pauses drop out if one run
    /// escapes them.
    /// </summary>
    private static TimeSpan Best(int runs, Action run)
    {
        var best = TimeSpan.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            if (watch.Elapsed < best) best = watch.Elapsed;
        }
        return best;
    }
}

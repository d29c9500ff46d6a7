/*
 * Parses a sheet's XML into the image height and one placement for each child of the root,
 * whatever the child's tag, in the order of the sheet.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Kelvane.ContentBuilder.Art;

/// <summary>Reads back a sheet written by <see cref="TextureAtlasXml"/>: image height and sprite placements.</summary>
public static class TextureAtlasReader
{
    public static (int Height, IReadOnlyList<AtlasPlacement> Placements) Read(byte[] xml)
    {
        using var stream = new MemoryStream(xml);
        var root = XDocument.Load(stream).Root ?? throw new FormatException("empty sheet");
        int Int(XElement e, string name) => int.Parse(e.Attribute(name)?.Value ?? throw new FormatException($"no \"{name}\""), CultureInfo.InvariantCulture);
        // A missing name becomes "", but a missing position or size throws FormatException from
        // Int.
        var placements = root.Elements().Select(e => new AtlasPlacement(e.Attribute("name")?.Value ?? "", Int(e, "x"), Int(e, "y"), Int(e, "width"), Int(e, "height"))).ToList();
        return (Int(root, "height"), placements);
    }
}

/*
 * Writes the sheet as XML in memory, with the image's name and size on the root and the sprites
 * below it. Sorting, line ends and number format are fixed, so the same placements give the same
 * bytes on any machine.
 */
using System.Globalization;
using System.Text;
using System.Xml;

namespace Kelvane.ContentBuilder.Art;

/// <summary>
/// The sprite sheet description read next to an atlas image: root "TextureAtlas", one child per sprite with
/// "name", "x", "y", "width", "height" in pixels from the image's top-left corner.
/// </summary>
public static class TextureAtlasXml
{
    public static byte[] Write(string imagePath, int width, int height, IEnumerable<AtlasPlacement> placements)
    {
        // The false leaves out the byte order mark.
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true, NewLineChars = "\n" };
        using var buffer = new MemoryStream();
        // The writer must be disposed before buffer.ToArray below, because it may still hold text
        // that has not reached the buffer.
        using (var xml = XmlWriter.Create(buffer, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("TextureAtlas");
            xml.WriteAttributeString("imagePath", imagePath);
            xml.WriteAttributeString("width", Number(width));
            xml.WriteAttributeString("height", Number(height));
            // Sorted by name and not in packing order, so a sprite keeps its alphabetical place
            // when sizes change.
            foreach (var p in placements.OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                xml.WriteStartElement("SubTexture");
                xml.WriteAttributeString("name", p.Name);
                xml.WriteAttributeString("x", Number(p.X));
                xml.WriteAttributeString("y", Number(p.Y));
                xml.WriteAttributeString("width", Number(p.Width));
                xml.WriteAttributeString("height", Number(p.Height));
                xml.WriteEndElement();
            }
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        return buffer.ToArray();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

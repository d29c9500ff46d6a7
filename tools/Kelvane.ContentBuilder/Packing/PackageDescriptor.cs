/*
 * Joins the package's MD5 text and its decimal byte count with "|" as ASCII, refusing arrays too
 * long for their int Length to count.
 */
using System.Globalization;
using System.Text;

namespace Kelvane.ContentBuilder.Packing;

/// <summary>The one-line descriptor served next to a package: "md5|size".</summary>
public static class PackageDescriptor
{
    public static byte[] For(byte[] package)
    {
        if (package.LongLength > int.MaxValue) throw new InvalidOperationException("a package must stay below 2 GiB");
        return Encoding.ASCII.GetBytes(Md5Hex.Of(package) + "|" + package.Length.ToString(CultureInfo.InvariantCulture));
    }
}

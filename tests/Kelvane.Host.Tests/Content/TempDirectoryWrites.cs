using System.Text;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Content;

/// <summary>Short forms for writing fixture files into a test's temporary directory.</summary>
public static class TempDirectoryWrites
{
    public static string Write(this TempDirectory dir, string relative, byte[] bytes) => dir.WriteFile(relative, bytes);

    public static string Write(this TempDirectory dir, string relative, string text) =>
        dir.WriteFile(relative, Encoding.UTF8.GetBytes(text));
}

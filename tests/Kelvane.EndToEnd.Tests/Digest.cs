using System.Security.Cryptography;

namespace Kelvane.EndToEnd.Tests;

/// <summary>File digests in the file lists' form: MD5 as lowercase hexadecimal.</summary>
internal static class Digest
{
    public static string Md5Of(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
}

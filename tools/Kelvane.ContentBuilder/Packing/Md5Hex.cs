using System.Security.Cryptography;

namespace Kelvane.ContentBuilder.Packing;

/// <summary>MD5 as the clients print it: 32 lowercase hexadecimal digits.</summary>
public static class Md5Hex
{
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}

using System.Security.Cryptography;
using System.Text;

namespace Kelvane.ContentBuilder.Signing;

/// <summary>
/// Signs a file list: ECDSA P-256 over SHA-256 of the list's exact bytes. The ".sig" file holds the 64-byte r||s
/// signature (IEEE P1363 form) as base64 text; the public key is published as base64 of its SubjectPublicKeyInfo.
/// </summary>
public static class FileListSigner
{
    public const string SignatureSuffix = ".sig";

    public static byte[] Sign(ECDsa key, byte[] list) =>
        Encoding.ASCII.GetBytes(Convert.ToBase64String(key.SignData(list, HashAlgorithmName.SHA256)));

    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>True when <paramref name="signature"/> is a valid signature of <paramref name="list"/> by the key.</summary>
    public static bool Verify(string publicKeyText, byte[] list, byte[] signature)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyText), out _);
            return key.VerifyData(list, Convert.FromBase64String(Encoding.ASCII.GetString(signature)), HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }
}

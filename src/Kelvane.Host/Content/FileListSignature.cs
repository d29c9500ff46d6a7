using System.Security.Cryptography;
using System.Text;

namespace Kelvane.Content;

/// <summary>
/// Checks a file list's signature: ECDSA P-256 over SHA-256 of the list's exact bytes, the ".sig" file holding
/// the 64-byte r||s signature as base64 text, the key given as base64 of its SubjectPublicKeyInfo (the content
/// builder's forms).
/// </summary>
public static class FileListSignature
{
    public const string Suffix = ".sig";

    public static bool Verify(string publicKey, byte[] list, byte[] signature)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            if (key.KeySize != 256) return false;
            var raw = Convert.FromBase64String(Encoding.ASCII.GetString(signature).Trim());
            return key.VerifyData(list, raw, HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }
}

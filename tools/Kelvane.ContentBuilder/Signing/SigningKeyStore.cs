using System.Security.Cryptography;

namespace Kelvane.ContentBuilder.Signing;

/// <summary>
/// Finds the private key that signs file lists. A path given on the command line or in the environment variable
/// <see cref="KeyPathVariable"/> must name an existing PKCS#8 PEM file. Without one, a development key is used from
/// the user's configuration folder and created there on first use, readable by the owner only; it never lives in
/// the repository.
/// </summary>
public static class SigningKeyStore
{
    public const string KeyPathVariable = "KELVANE_SIGNING_KEY";

    public static string DevelopmentKeyPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create),
            "kelvane", "content-signing-dev-key.pem");

    /// <summary>Loads the key to use; <paramref name="created"/> tells whether a new development key was made.</summary>
    public static ECDsa Load(string? explicitPath, out string path, out bool created)
    {
        created = false;
        var configured = string.IsNullOrWhiteSpace(explicitPath) ? Environment.GetEnvironmentVariable(KeyPathVariable) : explicitPath;
        if (!string.IsNullOrWhiteSpace(configured))
        {
            path = Path.GetFullPath(configured);
            if (!File.Exists(path)) throw new FileNotFoundException($"signing key not found: {path}", path);
            return Read(path);
        }
        path = DevelopmentKeyPath;
        if (!File.Exists(path))
        {
            try
            {
                CreateKey(path);
                created = true;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another build created it at the same moment; use that one.
            }
        }
        return Read(path);
    }

    private static ECDsa Read(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
        }
        catch (ArgumentException e)
        {
            key.Dispose();
            throw new InvalidDataException($"{path}: not a PEM private key ({e.Message})", e);
        }
        if (key.KeySize != 256)
        {
            key.Dispose();
            throw new InvalidDataException($"{path}: the signing key must be an ECDSA P-256 key");
        }
        return key;
    }

    /// <summary>
    /// Writes a new P-256 key as PKCS#8 PEM, readable by the owner only; refuses to replace an existing file.
    /// </summary>
    public static void CreateKey(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var temporary = $"{path}.{Guid.NewGuid():N}.new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temporary, options)) writer.Write(key.ExportPkcs8PrivateKeyPem());
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}

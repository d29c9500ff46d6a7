/*
 * Checks the signatures, signing keys and key file handling of a content build. The fixture builds
 * the sample content once with a fresh key, and the tests read its lists, signatures and public
 * key from disk. They share that output, so a test that needs altered data works on a copy or
 * under a scratch name.
 */
using Kelvane.ContentBuilder.Signing;

namespace Kelvane.ContentBuilder.Tests.Build;

public sealed class SignatureTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// Version 3 matches wrapVersion in the sample content.json, and 5 the version in alpha's
    /// app.json.
    /// </summary>
    [Theory]
    [InlineData(3, "mainapp.txt")]
    [InlineData(5, "alpha.txt")]
    public void Every_server_file_list_has_a_signature_that_verifies_with_the_published_key(int version, string list)
    {
        var bytes = File.ReadAllBytes(Path.Combine(built.ServerRoot(version), list));
        var signature = File.ReadAllBytes(Path.Combine(built.ServerRoot(version), list + ".sig"));
        Assert.True(FileListSigner.Verify(built.Result.PublicKey, bytes, signature));
    }

    [Fact]
    public void A_changed_list_or_another_key_does_not_verify()
    {
        var list = File.ReadAllBytes(Path.Combine(built.ServerRoot(3), "mainapp.txt"));
        var signature = File.ReadAllBytes(Path.Combine(built.ServerRoot(3), "mainapp.txt.sig"));
        var tampered = (byte[])list.Clone();
        // Flips one bit of the cloned bytes, so the length stays equal and the genuine list
        // remains for the other-key check below.
        tampered[^2] ^= 1;
        Assert.False(FileListSigner.Verify(built.Result.PublicKey, tampered, signature));

        var otherKeyPath = built.Scratch("other.pem");
        SigningKeyStore.CreateKey(otherKeyPath);
        using var otherKey = SigningKeyStore.Load(otherKeyPath, out _, out _);
        Assert.False(FileListSigner.Verify(FileListSigner.PublicKeyText(otherKey), list, signature));
    }

    [Fact]
    public void A_missing_configured_key_stops_the_build_and_an_existing_key_file_is_never_replaced()
    {
        var result = Kelvane.ContentBuilder.Build.ContentBuild.Run(
            new(built.ContentPath, built.Scratch("nokey-out")) { SigningKeyPath = built.Scratch("absent.pem") }, TextWriter.Null);
        Assert.Contains("signing key not found", result.Error);
        Assert.False(Directory.Exists(built.Scratch("nokey-out")));
        // The fixture has already created this key, so a second creation must throw.
        Assert.Throws<IOException>(() => SigningKeyStore.CreateKey(built.KeyPath));
    }

    [Fact]
    public void A_created_key_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(built.KeyPath));
    }
}

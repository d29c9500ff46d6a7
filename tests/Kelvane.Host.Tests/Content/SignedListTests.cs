/*
 * Runs the updater against a local content server with a public key configured, so that
 * mainapp.txt must come with a matching mainapp.txt.sig. The constructor makes a fresh key pair,
 * puts its public half into the launch configuration and serves the package descriptor and one
 * asset. Each test then serves its list and signature, starts UpdateGame, and reads the outcome
 * from the fixture's recorded calls and requested paths.
 */
using System.Security.Cryptography;
using System.Text;
using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

public sealed class SignedListTests : IDisposable
{
    private readonly ContentServerFixture _f = new();
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public SignedListTests()
    {
        var publicKey = Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());
        AppConst.SetConfig($$"""{"wrapVersion": {{ContentServerFixture.Version}}, "fileListPublicKey": "{{publicKey}}"}""");
        _f.Serve("mainapp.zip.txt", "descriptor");
        _f.Serve("lua/a.abpack", "a");
    }

    public void Dispose()
    {
        _key.Dispose();
        _f.Dispose();
    }

    private static string List => ContentServerFixture.Line("lua/a.abpack", "a") + "\n";

    /// <summary>
    /// Signs the UTF-8 bytes of the given text, which need not be the list being served; the
    /// tampered case depends on that.
    /// </summary>
    private void ServeSignature(string signedText) =>
        _f.Serve("mainapp.txt.sig", Convert.ToBase64String(_key.SignData(Encoding.UTF8.GetBytes(signedText), HashAlgorithmName.SHA256)));

    [Fact]
    public void A_list_with_a_valid_signature_is_installed()
    {
        _f.Serve("mainapp.txt", List);
        ServeSignature(List);

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();

        Assert.Equal(["complete:mainapp"], _f.Calls);
        Assert.Equal("a", File.ReadAllText(_f.Data("lua/a.abpack")));
    }

    [Fact]
    public void The_signature_is_asked_for_while_the_list_is_on_its_way()
    {
        // The list request hangs, so a signature request can show up only if the updater does not
        // wait for the list first.
        _f.Server.Serve("/" + _f.Root + "mainapp.txt", Kelvane.TestSupport.Http.LoopbackAnswer.NoAnswer);
        ServeSignature(List);

        _f.Updater.UpdateGame("mainapp", -1);

        Assert.True(_f.Engine.RunUntilReal(() => _f.RequestedPaths.Contains("/" + _f.Root + "mainapp.txt.sig"),
            TimeSpan.FromSeconds(20)), "the signature was not asked for: " + string.Join(", ", _f.RequestedPaths));
        Assert.Empty(_f.Calls);
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void A_list_whose_signature_does_not_verify_is_a_failed_fetch(string fault)
    {
        // The list itself is intact in all three cases. "tampered" serves a well-formed signature
        // over different text, "missing" serves none, and "garbage" serves text that is not
        // base64.
        _f.Serve("mainapp.txt", List);
        if (fault == "tampered") ServeSignature(List + "x|y\n");
        if (fault == "garbage") _f.Serve("mainapp.txt.sig", "not base64 !");

        _f.Updater.UpdateGame("mainapp", -1);
        // Two outcomes are awaited because the failure is reported first and completion still
        // follows it.
        _f.RunToOutcome(2);

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _f.Calls);
        Assert.False(File.Exists(_f.Data("lua/a.abpack")));
        Assert.DoesNotContain("/" + _f.Root + "lua/a.abpack", _f.RequestedPaths);
    }
}

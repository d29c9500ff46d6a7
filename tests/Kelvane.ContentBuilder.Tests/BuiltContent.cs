using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Signing;

namespace Kelvane.ContentBuilder.Tests;

/// <summary>The sample content built once into a temp folder with a test signing key; shared by a test class.</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly TempFolder _folder = new();

    public BuiltContent()
    {
        SampleContent.WriteTo(ContentPath);
        SigningKeyStore.CreateKey(KeyPath);
        Result = Build(Output);
        if (!Result.Succeeded) throw new InvalidOperationException(Result.Error);
    }

    public string ContentPath => _folder["content"];
    public string KeyPath => _folder["signing.pem"];
    public string Output => _folder["out"];
    public string Install => Path.Combine(Output, OutputLayout.Install);
    public BuildResult Result { get; }

    public string ServerRoot(int version, string platform = "android", string channel = "production") =>
        Path.Combine(Output, OutputLayout.Server, platform, channel, version.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Builds the same sources elsewhere; a null cache folder means a fresh one beside the output.</summary>
    public BuildResult Build(string output, string? cache = null, bool force = false) =>
        ContentBuild.Run(new BuildOptions(ContentPath, output) { SigningKeyPath = KeyPath, CachePath = cache, Force = force }, TextWriter.Null);

    public string Scratch(string name) => _folder[name];

    public void Dispose() => _folder.Dispose();
}

using System.Globalization;
using System.Text.Json;
using Kelvane.App;
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Signing;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// The repository's content/ built once per test run into a temp folder, with a signing key of its own; shared by
/// every launch test. When KELVANE_PROGRAM names a published program, the content published beside it is used
/// instead, so the launches run on what ships.
/// </summary>
public sealed class ShippedContent : IDisposable
{
    private readonly TempDirectory _folder = new();

    public ShippedContent()
    {
        if (PublishedContent() is { } published)
        {
            Output = published;
            return;
        }
        Output = _folder.Combine("out");
        var key = _folder.Combine("signing.pem");
        SigningKeyStore.CreateKey(key);
        var result = ContentBuild.Run(new BuildOptions(Path.Combine(RepositoryRoot(), "content"), Output) { SigningKeyPath = key },
            TextWriter.Null);
        if (!result.Succeeded) throw new InvalidOperationException("content build failed: " + result.Error);
    }

    public string Output { get; }

    public string Install => Path.Combine(Output, OutputLayout.Install);

    /// <summary>The served tree: the root the program's server address points at.</summary>
    public string ServerRoot => Path.Combine(Output, OutputLayout.Server);

    /// <summary>The version the server publishes the home app under ("wrapVersion").</summary>
    public int WrapVersion => ReadBuildInfo(info => info.GetProperty("wrapVersion").GetInt32());

    /// <summary>The version a sub app is published under.</summary>
    public int SubAppVersion(string name) => ReadBuildInfo(info => info.GetProperty("subApps").GetProperty(name).GetInt32());

    /// <summary>The folder of one published version for the platform the launches present (android, production).</summary>
    public static string VersionRoot(string serverRoot, int version) =>
        Path.Combine(serverRoot, "android", "production", version.ToString(CultureInfo.InvariantCulture));

    /// <summary>The home app's published folder in <paramref name="serverRoot"/>.</summary>
    public string VersionRoot(string serverRoot) => VersionRoot(serverRoot, WrapVersion);

    /// <summary>The content folders as the program finds them beside itself, the served tree optionally elsewhere.</summary>
    internal AppContent Locations(string? serverRoot = null) =>
        new(Install, Path.Combine(Output, OutputLayout.Resources), serverRoot ?? ServerRoot);

    /// <summary>
    /// Copies the install package into <paramref name="destination"/> with its config.json replaced by what
    /// <paramref name="config"/> makes of it, for launches with other settings or a damaged configuration.
    /// </summary>
    public string CopyInstall(string destination, Func<string, string> config)
    {
        foreach (var file in Directory.EnumerateFiles(Install))
            File.Copy(file, Path.Combine(Directory.CreateDirectory(destination).FullName, Path.GetFileName(file)));
        var json = Path.Combine(destination, "config.json");
        File.WriteAllText(json, config(File.ReadAllText(json)));
        return destination;
    }

    /// <summary>Copies the served tree into <paramref name="destination"/>, for tests that damage it.</summary>
    public void CopyServerTree(string destination)
    {
        foreach (var file in Directory.EnumerateFiles(ServerRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(destination, Path.GetRelativePath(ServerRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private T ReadBuildInfo<T>(Func<JsonElement, T> read)
    {
        using var info = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Output, OutputLayout.BuildInfo)));
        return read(info.RootElement);
    }

    /// <summary>The content folder beside the program KELVANE_PROGRAM names, when it names one.</summary>
    private static string? PublishedContent()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ProgramUnderTest.Variable))) return null;
        var content = Path.Combine(Path.GetDirectoryName(ProgramUnderTest.Path)!, "content");
        return File.Exists(Path.Combine(content, OutputLayout.BuildInfo))
            ? content
            : throw new DirectoryNotFoundException($"{ProgramUnderTest.Path} has no built content beside it ({content})");
    }

    internal static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kelvane.sln"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kelvane.sln not found above " + AppContext.BaseDirectory);
    }

    public void Dispose() => _folder.Dispose();
}

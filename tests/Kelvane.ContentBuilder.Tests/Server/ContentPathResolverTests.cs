/*
 * Calls ContentPathResolver.ResolveFile directly with request paths and checks whether it returns
 * a file or null. Each test has a root folder with one file inside it and a secret file beside it,
 * so a path that climbs out would reach something real.
 */
using Kelvane.ContentServer;

namespace Kelvane.ContentBuilder.Tests.Server;

/// <summary>The resolver on its own, for paths the HTTP server might already have tidied before it sees them.</summary>
public sealed class ContentPathResolverTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public ContentPathResolverTests()
    {
        SampleContent.Write(_folder.Path, "secret.txt", "outside");
        SampleContent.Write(_folder["root"], "a/file.txt", "inside");
    }

    /// <summary>
    /// Even /a/./file.txt is refused, although it would lead to the existing file: unusual forms
    /// are rejected rather than tidied.
    /// </summary>
    [Theory]
    [InlineData("/a/file.txt", true)]
    [InlineData("/../secret.txt", false)]
    [InlineData("/a/../../secret.txt", false)]
    [InlineData("/a/./file.txt", false)]
    [InlineData("//a/file.txt", false)]
    [InlineData("/a\\file.txt", false)]
    [InlineData("/a/file.txt\0", false)]
    [InlineData("a/file.txt", false)]
    [InlineData("/a", false)]
    [InlineData("/a/", false)]
    [InlineData("/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_plain_paths_to_files_under_the_root_resolve(string? requestPath, bool resolves)
    {
        var root = _folder["root"];
        var resolved = ContentPathResolver.ResolveFile(root, requestPath);
        Assert.Equal(resolves, resolved is not null);
        // The separator keeps a sibling folder whose name merely begins with the root's name from
        // passing.
        if (resolved is not null) Assert.StartsWith(root + Path.DirectorySeparatorChar, resolved);
    }

    [Fact]
    public void An_absolute_path_never_resolves_even_when_the_file_exists()
    {
        Assert.Null(ContentPathResolver.ResolveFile(_folder["root"], "/" + _folder["secret.txt"]));
        Assert.Null(ContentPathResolver.ResolveFile(_folder["root"], _folder["secret.txt"]));
    }

    public void Dispose() => _folder.Dispose();
}

/*
 * Pins down the path rules that keep file access inside a root folder. TryResolve takes relative
 * paths, TryConfine also takes absolute ones, and IsAppKey decides whether a string may serve as a
 * single folder or file name.
 */
using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

public class ConfinedPathTests
{
    private const string Root = "/data/app";

    /// <summary>
    /// Single dots and doubled slashes are dropped, while dots inside a name are ordinary
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("a.txt", "/data/app/a.txt")]
    [InlineData("lua/lua.abpack", "/data/app/lua/lua.abpack")]
    [InlineData("./mainapp/x", "/data/app/mainapp/x")]
    [InlineData("a//b", "/data/app/a/b")]
    [InlineData("dots..in..name", "/data/app/dots..in..name")]
    [InlineData("中文/图.png", "/data/app/中文/图.png")]
    public void Relative_paths_resolve_below_the_root(string relative, string expected)
    {
        Assert.True(ConfinedPath.TryResolve(Root, relative, out var full, out _));
        Assert.Equal(expected, full);
    }

    /// <summary>
    /// A ".." step is refused even where the result would stay inside, as in "a/../b", and a
    /// backslash counts as a separator. On refusal the path is empty and a reason is given.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("/etc/passwd")]
    [InlineData("\\share\\x")]
    [InlineData("C:\\x")]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("a/../b")]
    [InlineData("a\\..\\..\\x")]
    [InlineData("a\0b")]
    [InlineData("a\nb")]
    [InlineData("a\u007fb")]
    [InlineData("a\u0085b")]
    public void Escapes_and_control_characters_are_refused(string? relative)
    {
        Assert.False(ConfinedPath.TryResolve(Root, relative, out var full, out var reason));
        Assert.Equal("", full);
        Assert.NotEqual("", reason);
    }

    /// <summary>
    /// The root itself does not count as inside, and "/data/apple" merely shares its first letters,
    /// so a plain prefix comparison would not do.
    /// </summary>
    [Theory]
    [InlineData("/data/app/mainapp/a.png", true)]
    [InlineData("mainapp/a.png", true)]
    [InlineData("/data/app", false)]
    [InlineData("/data/app/", false)]
    [InlineData("/data/apple/x", false)]
    [InlineData("/data/app/../other/x", false)]
    [InlineData("/tmp/data/app/x", false)]
    public void Absolute_paths_are_accepted_only_inside_the_root(string path, bool accepted)
    {
        Assert.Equal(accepted, ConfinedPath.TryConfine(Root, path, out _, out _));
    }

    /// <summary>
    /// A leading dot, a trailing line break and letters outside ASCII all make a key invalid.
    /// </summary>
    [Theory]
    [InlineData("mainapp", true)]
    [InlineData("food_01", true)]
    [InlineData("sub-app.v2", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("app\n", false)]
    [InlineData("名字", false)]
    [InlineData(null, false)]
    public void App_keys_are_single_plain_names(string? key, bool valid)
    {
        Assert.Equal(valid, ConfinedPath.IsAppKey(key));
    }

    [Fact]
    public void App_keys_longer_than_64_characters_are_refused()
    {
        // 64 characters is the longest key accepted; 65 is the first length refused.
        Assert.True(ConfinedPath.IsAppKey(new string('a', 64)));
        Assert.False(ConfinedPath.IsAppKey(new string('a', 65)));
    }
}

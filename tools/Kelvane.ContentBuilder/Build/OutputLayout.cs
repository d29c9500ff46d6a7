namespace Kelvane.ContentBuilder.Build;

/// <summary>The folders and fixed file names of the build output.</summary>
public static class OutputLayout
{
    /// <summary>The install package's streaming-assets content.</summary>
    public const string Install = "install";

    /// <summary>The resource folder (assets loaded by path without extension).</summary>
    public const string Resources = "resources";

    /// <summary>The content-server tree, served as it is.</summary>
    public const string Server = "server";

    public const string BuildInfo = "build-info.json";
    public const string Stamp = ".build-stamp";

    public static readonly string[] Platforms = ["android", "ios"];
    public static readonly string[] Channels = ["production", "test"];

    public static readonly string[] HomePackages = ["lua.zip", "mainapp.zip", "mainappraw.zip"];

    /// <summary>"server/android/production/3/" and the like: every root a version is published under.</summary>
    public static IEnumerable<string> VersionRoots(int version) =>
        from platform in Platforms from channel in Channels select $"{Server}/{platform}/{channel}/{version}/";
}

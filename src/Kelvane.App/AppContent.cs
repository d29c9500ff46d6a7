namespace Kelvane.App;

/// <summary>
/// Where the program's content lives: the build writes the install package, the resource folder and the
/// content-server tree into "content/" beside the program.
/// </summary>
internal sealed record AppContent(string Install, string Resources, string ServerRoot)
{
    public static AppContent Locate(AppOptions options)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        return new AppContent(
            Path.GetFullPath(options.InstallDirectory ?? Path.Combine(root, "install")),
            Path.Combine(root, "resources"),
            Path.Combine(root, "server"));
    }

    public bool HasServerTree => Directory.Exists(ServerRoot);

    /// <summary>The user's data folder for the program when no --data is given.</summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.Create), "kelvane");
}

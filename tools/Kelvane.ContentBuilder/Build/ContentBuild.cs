/*
 * Takes a content folder through checking, compiling and packing to a replaced output folder, and
 * reports the outcome as a BuildResult. Run is the way in: it calls Build and turns the expected
 * exceptions into failed results. Build locks the output, reads the sources, loads the key and
 * compares a fingerprint, and compiles only when that differs or a build is forced. The finished
 * files gather in one in-memory dictionary, so bad input stops the build before OutputWriter is
 * asked to replace anything. One BuildCache serves the converter, compiler and assembler, and is
 * pruned last.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kelvane.ContentBuilder.Levels;
using Kelvane.ContentBuilder.Signing;
using Kelvane.ContentBuilder.Sources;

namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Builds a content folder into the install package, the resource folder and the content-server tree. The home
/// app's install content comes from "mainapp/"; its newer server version from "mainapp/" with "update/mainapp/"
/// laid over it; each folder under "subapps/" is a sub app. Errors stop the build with the file and the reason and
/// leave the previous output as it was; <see cref="BuildResult.Error"/> then starts with the file's full path.
/// </summary>
public static class ContentBuild
{
    /// <summary>
    /// Must equal the number of progress.Step calls on a full run of Build. BuildProgress raises a
    /// total that is too low as it goes, so a forgotten update would show "[7/7]" followed by
    /// "[8/8]".
    /// </summary>
    private const int Steps = 7;

    /// <summary>
    /// Only the exception types caught below become an Error; anything else, such as an
    /// ArgumentException from BuildCache.Key, reaches the caller.
    /// </summary>
    public static BuildResult Run(BuildOptions options, TextWriter output, bool interactive = false)
    {
        var clock = Stopwatch.StartNew();
        var progress = new BuildProgress(output, interactive, Steps);
        try
        {
            return Build(options, progress, clock);
        }
        catch (ContentBuildException e)
        {
            // Full paths, so that build tools can point at the file.
            var file = Path.IsPathRooted(e.File) ? e.File : Path.Combine(Path.GetFullPath(options.ContentPath), e.File);
            return new BuildResult { Error = $"{file}: {e.Reason}", Elapsed = clock.Elapsed };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or CryptographicException)
        {
            // These exceptions carry no File and Reason pair, so their message is passed on as it
            // is. The timeout from OutputLock.Acquire ends up here.
            return new BuildResult { Error = e.Message, Elapsed = clock.Elapsed };
        }
    }

    private static BuildResult Build(BuildOptions options, BuildProgress progress, Stopwatch clock)
    {
        var contentPath = Path.GetFullPath(options.ContentPath);
        // The trailing separator has to go because names are built by appending to this path:
        // "/w/out/" becomes "/w/out", giving the cache "/w/out.cache" and the lock "/w/.out.lock".
        // Untrimmed, the default cache would be "/w/out/.cache", inside the output.
        var outputPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.OutputPath));
        if (!Directory.Exists(contentPath)) throw new ContentBuildException(contentPath, "content folder not found");
        var cachePath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.CachePath ?? outputPath + ".cache"));
        if (IsInside(outputPath, contentPath) || IsInside(cachePath, contentPath))
            throw new ContentBuildException(outputPath, "the output and the cache must lie outside the content folder, or the build would read its own output");
        // Taken before the first look at the output and held until the method returns, so the
        // checks, the replacement and the pruning all happen under one lock.
        using var outputLock = OutputLock.Acquire(outputPath);
        if (!OutputWriter.MayReplace(outputPath))
            throw new ContentBuildException(outputPath, "the output folder holds files that are not an earlier build; choose a new or empty folder");

        progress.Step("Reading sources from " + contentPath);
        var settings = ContentSettings.Read(contentPath);
        CheckTopLevel(contentPath);
        var home = SourceFolder.Read(contentPath, AppCompiler.HomeApp);
        if (home.Files.Count == 0) throw new ContentBuildException(AppCompiler.HomeApp, "the home app folder is missing or empty");
        var update = SourceFolder.Read(contentPath, "update/" + AppCompiler.HomeApp);
        var subApps = ReadSubApps(contentPath);

        progress.Step("Loading the signing key");
        using var key = SigningKeyStore.Load(options.SigningKeyPath, out var keyPath, out var created);
        progress.Detail((created ? "created a development key at " : "using ") + keyPath);
        var publicKey = FileListSigner.PublicKeyText(key);

        // Needs the key loaded first, since the public key is part of the hash: signing with
        // another key makes a new build even when no source changed.
        var fingerprint = Fingerprint(contentPath, publicKey);
        // Returns before a BuildCache exists, so nothing is pruned; a prune here would find no key
        // marked as used and empty the cache. Force skips only this check, and stored products are
        // still reused.
        if (!options.Force && OutputWriter.IsUpToDate(outputPath, fingerprint))
        {
            progress.Done($"Up to date: nothing changed since the last build ({clock.ElapsedMilliseconds} ms)");
            return new BuildResult { UpToDate = true, Elapsed = clock.Elapsed, PublicKey = publicKey };
        }

        var cache = new BuildCache(cachePath);
        // The goal catalogue is read from mainapp/ without the update laid over it, and this one
        // converter serves both home versions and the sub apps.
        var converter = new SourceConverter(cache, progress, Goals(home));
        var compiler = new AppCompiler(converter, cache);
        progress.Step("Compiling the home app (install version " + settings.ResVersion + ")");
        var installed = compiler.Compile(AppCompiler.HomeApp, home);
        progress.Step("Compiling the home app (server version " + settings.WrapVersion + ")");
        var updated = compiler.Compile(AppCompiler.HomeApp, home.With(update));
        progress.Step($"Compiling {subApps.Count} sub app(s)");
        // ToList makes the compiling happen here, under this step. The list is walked twice below,
        // for packing and for the build info, and a lazy query would compile each sub app both
        // times.
        var compiledSubApps = subApps.Select(s =>
        {
            progress.Detail(s.Key);
            return (s.Settings, App: compiler.Compile(s.Key, s.Source));
        }).ToList();

        progress.Step("Packing the install package and the server tree");
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var assembler = new PackageAssembler(cache, key, publicKey);
        assembler.AddInstall(settings, installed, files);
        assembler.AddServerHome(settings.WrapVersion, updated, files);
        foreach (var (subSettings, app) in compiledSubApps) assembler.AddServerSubApp(subSettings.Version, app, files);
        files[OutputLayout.BuildInfo] = BuildInfo(settings, publicKey, compiledSubApps.Select(s => (s.App.Key, s.Settings.Version)));

        progress.Step($"Writing {files.Count} files to {outputPath}");
        OutputWriter.Replace(outputPath, fingerprint, files);
        // Comes after the compiling and packing because Prune deletes each entry whose key was not
        // requested in this run. A build that throws earlier never gets here and keeps its older
        // entries.
        cache.Prune();
        progress.Done($"Built in {clock.ElapsedMilliseconds} ms: {files.Count} files, {cache.Hits} products reused, {cache.Misses} made");
        return new BuildResult
        {
            Elapsed = clock.Elapsed, FileCount = files.Count, CacheHits = cache.Hits, CacheMisses = cache.Misses, PublicKey = publicKey,
        };
    }

    /// <summary>The home app's goal catalogue, which level sources name their goals from.</summary>
    private static GoalCatalogue Goals(SourceFolder home)
    {
        // A missing catalogue is not an error; the build goes on with an empty one.
        if (!home.Files.TryGetValue(GoalCatalogue.SourcePath, out var bytes)) return GoalCatalogue.Empty;
        try
        {
            return GoalCatalogue.Read(bytes);
        }
        catch (FormatException e)
        {
            // Run does not catch FormatException, so it is rewrapped here with the catalogue's
            // path to become an ordinary build error.
            throw new ContentBuildException(home.Describe(GoalCatalogue.SourcePath), e.Message, e);
        }
    }

    // A misspelt folder would otherwise be left out of the build without a word.
    private static void CheckTopLevel(string contentPath)
    {
        string[] folders = [AppCompiler.HomeApp, "update", "subapps"];
        // Looks at folders only, so loose files at the top level pass, and names starting with a
        // dot are skipped. The match is case-sensitive: "MainApp" is refused.
        foreach (var folder in Directory.EnumerateDirectories(contentPath).Select(Path.GetFileName).Where(n => !n!.StartsWith('.')))
        {
            if (!folders.Contains(folder)) throw new ContentBuildException(folder!, "unknown folder; the content folder holds mainapp/, update/ and subapps/");
        }
        var update = Path.Combine(contentPath, "update");
        if (!Directory.Exists(update)) return;
        // Unlike the check above, this one covers files too, so a stray file directly under
        // update/ also stops the build.
        foreach (var entry in Directory.EnumerateFileSystemEntries(update).Select(Path.GetFileName).Where(n => !n!.StartsWith('.')))
        {
            if (entry != AppCompiler.HomeApp) throw new ContentBuildException("update/" + entry, "update/ holds only mainapp/, the home app's newer files");
        }
    }

    private static List<(string Key, SubAppSettings Settings, SourceFolder Source)> ReadSubApps(string contentPath)
    {
        var folder = Path.Combine(contentPath, "subapps");
        if (!Directory.Exists(folder)) return [];
        var result = new List<(string, SubAppSettings, SourceFolder)>();
        // Sorted because the file system sets the order of enumeration; this way sub apps are
        // compiled and added in the same order on every machine. Dot names get no exemption here
        // and must pass the key check too.
        foreach (var key in Directory.EnumerateDirectories(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal))
        {
            if (!AppCompiler.IsValidSubAppKey(key!))
                throw new ContentBuildException("subapps/" + key, "a sub app folder is named by its app key: lower case a-z, 0-9, _ and -, not a reserved name");
            var source = SourceFolder.Read(contentPath, "subapps/" + key);
            // The settings file is read separately on the next line and must not be compiled as
            // app content. Fingerprint reads the folder afresh, so an edit to it still counts as a
            // change.
            source.Files.Remove(SubAppSettings.FileName);
            result.Add((key!, SubAppSettings.Read(contentPath, key!), source));
        }
        return result;
    }

    /// <summary>
    /// Expects full paths. The separator is added before comparing so that "/w/content2" does not
    /// count as inside "/w/content".
    /// </summary>
    private static bool IsInside(string path, string folder) =>
        path == folder || path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // Every file of the content folder counts, so any change there (settings included) makes a new build.
    private static string Fingerprint(string contentPath, string publicKey)
    {
        // Paths go in beside the bytes, so a rename alone changes the result. BuildCache.Key
        // prefixes each input with its length, which keeps path "ab" with content "c" apart from
        // path "a" with content "bc", and it mixes in the builder's module ids, so a changed
        // builder also ends the up-to-date state.
        var inputs = new List<object> { publicKey };
        foreach (var (path, bytes) in SourceFolder.Read(contentPath, ".").Files) inputs.AddRange([path, bytes]);
        return BuildCache.Key("fingerprint", [.. inputs]);
    }

    private static byte[] BuildInfo(ContentSettings settings, string publicKey, IEnumerable<(string Key, int Version)> subApps)
    {
        // The member names of this anonymous type become the JSON property names, so renaming one
        // changes the format of the written file.
        var info = new
        {
            wrapVersion = settings.WrapVersion,
            resVersion = settings.ResVersion,
            fileListPublicKey = publicKey,
            subApps = subApps.ToDictionary(s => s.Key, s => s.Version),
        };
        return JsonSerializer.SerializeToUtf8Bytes(info, new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}

/*
 * Turns one app's source files into the outputs held by a CompiledApp. Compile sorts the paths by
 * their top folder; raw files and resources are converted on the spot, while scripts and archive
 * files are only collected, since an archive needs all its members before it is packed. CompileLua
 * and CompileArchives then pack them, the latter adding a manifest of the archives' dependencies.
 * Packing goes through the build cache, and problems found in the sources are thrown as
 * ContentBuildException with the path to blame.
 */
using System.Text;
using System.Text.RegularExpressions;
using Kelvane.ContentBuilder.Packing;
using Kelvane.ContentBuilder.Sources;
using Kelvane.Engine.Assets;
using Kelvane.Lua;

namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Compiles one app's source folder: "lua/" into Lua archives, "archives/NAME/" into packed archives plus the
/// folder's manifest archive, "raw/" into raw files and, for the home app, "resources/" into the resource folder.
/// </summary>
public sealed partial class AppCompiler(SourceConverter converter, BuildCache cache)
{
    public const string HomeApp = "mainapp";
    public const string DependenciesFile = "dependencies.txt";
    public const string SharedArchive = "comm";

    /// <summary>
    /// Names a sub app may not take. Two of them are folders the home app's own output uses: its
    /// archives go under "mainapp/" and its raw files under "mainappraw/".
    /// </summary>
    private static readonly string[] ReservedKeys = [HomeApp, "mainappraw", "lua", "android", "ios"];

    /// <summary>
    /// Where a folder's manifest archive is written: "F/F", the path the archive manager derives from an archive's
    /// path, and "F/F.abpack", the same bytes under the archive ending.
    /// </summary>
    public static string[] ManifestPaths(string folder) => [$"{folder}/{folder}", $"{folder}/{folder}.abpack"];

    /// <summary>Sub app keys are single lower-case names, as the clients lower-case them for folders.</summary>
    public static bool IsValidSubAppKey(string key) => KeyPattern().IsMatch(key) && !ReservedKeys.Contains(key);

    public CompiledApp Compile(string key, SourceFolder source)
    {
        var home = key == HomeApp;
        var app = new CompiledApp(key);
        var lua = new List<string>();
        var archives = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in source.Files.Keys)
        {
            // A file directly in the source root has no top folder, gets "" and ends in the
            // default branch as an error.
            var top = path.Contains('/') ? path[..path.IndexOf('/')] : "";
            switch (top)
            {
                case "lua": lua.Add(path); break;
                case "archives": AddArchiveFile(source, path, archives); break;
                case "raw": AddConverted(source, path, home ? "mainappraw/" : key + "/", app.Raw); break;
                // For a sub app the "when" fails, so its resources/ files fall through to the
                // error below.
                case "resources" when home: AddConverted(source, path, "", app.Resources); break;
                default:
                    throw new ContentBuildException(source.Describe(path),
                        home ? "not in lua/, archives/, raw/ or resources/" : "not in lua/, archives/ or raw/ (resources/ belongs to the home app)");
            }
        }
        CompileLua(key, source, lua, app);
        CompileArchives(key, source, archives, app);
        // Runs last because it needs both maps filled. A sub app's raw files and archives share
        // the "key/" prefix: in app "demo", a raw output "shop.abpack" and an archive folder
        // "shop" both claim "demo/shop.abpack".
        if (app.Raw.Keys.FirstOrDefault(app.Archives.ContainsKey) is { } clash)
            throw new ContentBuildException(source.Describe("raw"), $"\"{clash}\" is both a raw file and an archive");
        return app;
    }

    private static void AddArchiveFile(SourceFolder source, string path, SortedDictionary<string, List<string>> archives)
    {
        var parts = path.Split('/');
        // "archives/ui/a.png" has three parts and goes into archive "ui"; "archives/a.png" has two
        // and names no archive.
        if (parts.Length < 3) throw new ContentBuildException(source.Describe(path), "archive files go into a folder per archive: archives/NAME/...");
        var name = parts[1];
        if (!ArchiveNamePattern().IsMatch(name))
            throw new ContentBuildException(source.Describe(path), $"archive folder \"{name}\" must be a lower-case name (a-z, 0-9, _, - and .)");
        if (!archives.TryGetValue(name, out var files)) archives[name] = files = [];
        files.Add(path);
    }

    /// <summary>
    /// Converts one source, which may make several outputs, and stores each under the prefix.
    /// TryAdd refuses a path that is already taken, so two sources cannot silently overwrite each
    /// other.
    /// </summary>
    private void AddConverted(SourceFolder source, string path, string prefix, SortedDictionary<string, byte[]> into)
    {
        var relative = path[(path.IndexOf('/') + 1)..];
        foreach (var (output, bytes) in converter.Convert(source.Describe(path), relative, source.Files[path]))
        {
            if (!into.TryAdd(prefix + output, bytes))
                throw new ContentBuildException(source.Describe(path), $"makes \"{output}\", which another source already makes");
        }
    }

    private void CompileLua(string key, SourceFolder source, List<string> scripts, CompiledApp app)
    {
        var byArchive = new SortedDictionary<string, List<ArchiveItem>>(StringComparer.Ordinal);
        foreach (var path in scripts)
        {
            var script = path["lua/".Length..];
            if (!script.EndsWith(".lua", StringComparison.Ordinal))
                throw new ContentBuildException(source.Describe(path), "only .lua scripts belong in lua/");
            var folder = script.Contains('/') ? script[..script.LastIndexOf('/')].ToLowerInvariant() : "";
            // The folder must be the key itself or lie below it. The slash in the prefix matters:
            // for key "shop", "shop/ui" passes but "shopping" does not.
            if (key != HomeApp && folder != key && !folder.StartsWith(key + "/", StringComparison.Ordinal))
                throw new ContentBuildException(source.Describe(path), $"a sub app's scripts go under lua/{key}/ so that its archives stay apart from other apps'");
            var archive = LuaArchiveNames.ArchiveFor(script);
            if (!byArchive.TryGetValue(archive, out var assets)) byArchive[archive] = assets = [];
            var asset = LuaArchiveNames.AssetFor(script);
            // Case is ignored, so two scripts whose asset names differ only in case cannot share
            // an archive.
            if (assets.Any(a => string.Equals(a.Entry.Name, asset, StringComparison.OrdinalIgnoreCase)))
                throw new ContentBuildException(source.Describe(path), $"another script already makes \"{asset}\" in {archive}");
            CheckSyntax(source, path, script);
            assets.Add(new ArchiveItem(new ArchiveAssetEntry(asset, AssetKind.Text, asset), source.Files[path]));
        }
        // Packs only after the loop, when each archive has all its scripts.
        foreach (var (archive, assets) in byArchive) app.Lua[archive] = Pack(source.Describe("lua"), assets);
    }

    /// <summary>A script that does not compile fails the build here, naming its line, rather than on the device.</summary>
    private static void CheckSyntax(SourceFolder source, string path, string script)
    {
        if (LuaSyntax.Check(source.Files[path], "=" + script) is not { } error) return;
        var where = error.StartsWith(script + ":", StringComparison.Ordinal) ? error[(script.Length + 1)..] : error;
        throw new ContentBuildException(source.Describe(path), "Lua syntax error on line " + where);
    }

    private void CompileArchives(string key, SourceFolder source, SortedDictionary<string, List<string>> archives, CompiledApp app)
    {
        // An app without archives gets no manifest either.
        if (archives.Count == 0) return;
        // An archive "shop" in app "shop" would be written to "shop/shop.abpack", which is one of
        // the ManifestPaths.
        if (archives.ContainsKey(key))
            throw new ContentBuildException(source.Describe("archives/" + key), $"an archive may not be named \"{key}\": that name is the folder's manifest");
        var dependencies = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (name, files) in archives)
        {
            var items = new List<ArchiveItem>();
            var dependencyFile = $"archives/{name}/{DependenciesFile}";
            // The dependency list steers the build and is not packed into the archive.
            foreach (var path in files.Where(f => f != dependencyFile))
            {
                var inArchive = path[$"archives/{name}/".Length..];
                foreach (var item in converter.ConvertToItems(source.Describe(path), inArchive, source.Files[path]))
                {
                    // Only items of the same kind clash, so assets of two different kinds may
                    // share a name.
                    if (items.Any(a => a.Entry.Kind == item.Entry.Kind && string.Equals(a.Entry.Name, item.Entry.Name, StringComparison.OrdinalIgnoreCase)))
                        throw new ContentBuildException(source.Describe(path),
                            $"archive \"{name}\" already has a {AssetKindNames.ToName(item.Entry.Kind)} named \"{item.Entry.Name}\"");
                    items.Add(item);
                }
            }
            // A dependency file replaces the default entirely. One with no names in it therefore
            // means no dependencies, which lets a home archive opt out of the shared one.
            dependencies[name] = source.Files.TryGetValue(dependencyFile, out var listed)
                ? ReadDependencies(source.Describe(dependencyFile), listed)
                : DefaultDependencies(key, name, archives);
            app.Archives[$"{key}/{name}.abpack"] = Pack(source.Describe("archives/" + name), items);
        }
        // Built after the loop, since it needs the dependencies of all the archives.
        var manifest = Manifest(key, source, dependencies);
        foreach (var path in ManifestPaths(key)) app.Archives[path] = manifest;
    }

    private byte[] Manifest(string key, SourceFolder source, Dictionary<string, IReadOnlyList<string>> dependencies)
    {
        // Folder names become archive file names on both sides: "ui" depending on "comm" turns
        // into "ui.abpack" with ["comm.abpack"].
        var files = dependencies.ToDictionary(d => d.Key + ".abpack", d => (IReadOnlyList<string>)d.Value.Select(n => n + ".abpack").ToList());
        // A sub app may name the home app's shared archive: the archive manager uses the home app's copy for it.
        IReadOnlySet<string> external = key == HomeApp ? new HashSet<string>() : new HashSet<string> { SharedArchive + ".abpack" };
        try
        {
            var resolved = ArchiveDependencies.Resolve(files, external)
                .Select(d => new KeyValuePair<string, IReadOnlyList<string>>(d.Key, d.Value)).ToList();
            var json = ArchiveManifest.ToJson(resolved);
            var entry = new ArchiveAssetEntry(ArchiveManifest.AssetName, AssetKind.Manifest, PackedArchiveWriter.ManifestFileName);
            return Pack(source.Describe("archives"), [new ArchiveItem(entry, json)]);
        }
        catch (InvalidOperationException e)
        {
            // Reports a failure to resolve the dependencies against the archives/ folder, as no
            // single file is known to be at fault here.
            throw new ContentBuildException(source.Describe("archives"), e.Message, e);
        }
    }

    private static IReadOnlyList<string> ReadDependencies(string displayPath, byte[] bytes)
    {
        // One name per line. Trim also drops the "\r" of Windows line ends. A "#" counts only at
        // the start of a line, so "comm # shared" is refused as a name.
        var names = Encoding.UTF8.GetString(bytes).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var bad = names.FirstOrDefault(n => !ArchiveNamePattern().IsMatch(n));
        if (bad is not null) throw new ContentBuildException(displayPath, $"\"{bad}\" is not an archive name");
        return names;
    }

    /// <summary>
    /// In the home app each archive except the shared one depends on it, provided it exists. Sub
    /// apps get no default and must list it themselves.
    /// </summary>
    private static IReadOnlyList<string> DefaultDependencies(string key, string name, SortedDictionary<string, List<string>> archives) =>
        key == HomeApp && name != SharedArchive && archives.ContainsKey(SharedArchive) ? [SharedArchive] : [];

    /// <summary>
    /// The key is built from the items alone, so whatever affects the packed bytes has to be part
    /// of CacheInputs. The display path serves only the error message and stays out of the key.
    /// </summary>
    private byte[] Pack(string displayPath, List<ArchiveItem> items) =>
        cache.GetOrAdd(BuildCache.Key("archive", ArchivePacker.CacheInputs(items)), () =>
        {
            try
            {
                return ArchivePacker.Pack(items);
            }
            catch (ArgumentException e)
            {
                throw new ContentBuildException(displayPath, e.Message, e);
            }
        });

    /// <summary>
    /// One character plus up to 62 more, 63 in all; a hyphen may not come first.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_][a-z0-9_-]{0,62}$")]
    private static partial Regex KeyPattern();

    /// <summary>
    /// As for keys, but a dot is allowed after the first character, as in "ui.icons".
    /// </summary>
    [GeneratedRegex("^[a-z0-9_][a-z0-9_.-]{0,62}$")]
    private static partial Regex ArchiveNamePattern();
}

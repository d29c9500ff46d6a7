/*
 * Fills sorted maps of path to bytes, the shape OutputWriter.Replace takes, without touching the
 * output folder itself. AddInstall writes straight into the caller's map, while the two server
 * methods gather one version folder in a local map and let Publish copy it under each version
 * root. A file list is finished first and then signed as exactly those bytes, so nothing may alter
 * a list after AddSignedList has seen it. Zip and AddSignedList ask the build cache before doing
 * any work.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kelvane.ContentBuilder.Packing;
using Kelvane.ContentBuilder.Signing;
using Kelvane.ContentBuilder.Sources;

namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Lays compiled apps out as the install package and the content-server tree: packages with folder entries first,
/// file lists, package descriptors and list signatures. Packages and signatures come from the build cache when
/// their contents did not change, which also keeps a signature stable for an unchanged list.
/// </summary>
public sealed class PackageAssembler(BuildCache cache, ECDsa signingKey, string publicKey)
{
    /// <summary>Files of the install package, keyed relative to the output root.</summary>
    public void AddInstall(ContentSettings settings, CompiledApp home, SortedDictionary<string, byte[]> output)
    {
        var prefix = OutputLayout.Install + "/";
        var packages = HomePackages(home);
        foreach (var (name, bytes) in packages.Packages) output[prefix + name] = bytes;
        output[prefix + "mainapp.txt"] = packages.List;
        output[prefix + "config.json"] = ConfigJson(settings);
        // Resources go under their own root and appear in neither the packages nor the file list,
        // which cover only Lua, archives and raw files.
        foreach (var (path, bytes) in home.Resources) output[OutputLayout.Resources + "/" + path] = bytes;
    }

    /// <summary>The home app's version folder: its list (signed), every listed file, the packages and descriptors.</summary>
    public void AddServerHome(int version, CompiledApp home, SortedDictionary<string, byte[]> output)
    {
        // The list inside this result is already written from the app's own files, so the packages
        // and descriptors added to the folder below are published but not listed.
        var packages = HomePackages(home);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in AllFiles(home)) files[path] = bytes;
        foreach (var (name, bytes) in packages.Packages)
        {
            files[name] = bytes;
            files[name + ".txt"] = PackageDescriptor.For(bytes);
        }
        AddSignedList(files, AppCompiler.HomeApp, packages.List);
        Publish(version, files, output);
    }

    /// <summary>
    /// A sub app's version folder: KEY.zip (its archives and raw files, unpacking into "mainappraw/"), KEYlua.zip
    /// (its Lua archives), their descriptors, KEY.txt (signed) and each listed file, paths without "mainappraw/".
    /// </summary>
    public void AddServerSubApp(int version, CompiledApp app, SortedDictionary<string, byte[]> output)
    {
        // A copy, because the raw files are added to it and the app's own archive map must stay as
        // it is. A raw file with the same path as an archive replaces it.
        var content = new SortedDictionary<string, byte[]>(app.Archives, StringComparer.Ordinal);
        foreach (var (path, bytes) in app.Raw) content[path] = bytes;

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // Published and listed paths differ for this content: "a/b.png" is stored in the folder as
        // "a/b.png" but listed as "mainappraw/a/b.png", where KEY.zip unpacks it. Lua archives
        // have the same path in both maps.
        var listed = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in content)
        {
            files[path] = bytes;
            listed["mainappraw/" + path] = bytes;
        }
        foreach (var (path, bytes) in app.Lua)
        {
            files[path] = bytes;
            listed[path] = bytes;
        }
        var zip = Zip(content);
        files[app.Key + ".zip"] = zip;
        files[app.Key + ".zip.txt"] = PackageDescriptor.For(zip);
        // An app without Lua gets no KEYlua.zip and no descriptor for it, whereas KEY.zip is
        // written even when it has no entries.
        if (app.Lua.Count > 0)
        {
            var lua = Zip(app.Lua);
            files[app.Key + "lua.zip"] = lua;
            files[app.Key + "lua.zip.txt"] = PackageDescriptor.For(lua);
        }
        AddSignedList(files, app.Key, FileList.Write(listed));
        Publish(version, files, output);
    }

    private void AddSignedList(SortedDictionary<string, byte[]> files, string key, byte[] list)
    {
        files[key + ".txt"] = list;
        // ECDSA signatures normally differ on each signing, so reuse depends on this key. It holds
        // the public key as well as the list, so changing the key pair gives a new signature for
        // the same list.
        files[key + ".txt" + FileListSigner.SignatureSuffix] =
            cache.GetOrAdd(BuildCache.Key("signature", publicKey, list), () => FileListSigner.Sign(signingKey, list));
    }

    private static void Publish(int version, SortedDictionary<string, byte[]> files, SortedDictionary<string, byte[]> output)
    {
        foreach (var root in OutputLayout.VersionRoots(version))
        {
            foreach (var (path, bytes) in files)
            {
                // Apps may share a path as long as the contents are equal: the second identical
                // file passes unnoticed, and a single differing byte stops the build.
                if (!output.TryAdd(root + path, bytes) && !output[root + path].AsSpan().SequenceEqual(bytes))
                    throw new ContentBuildException("subapps", $"two apps publish different files at {root}{path}; give their scripts and folders distinct names");
            }
        }
    }

    private (SortedDictionary<string, byte[]> Packages, byte[] List) HomePackages(CompiledApp home)
    {
        var packages = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["lua.zip"] = Zip(home.Lua),
            ["mainapp.zip"] = Zip(home.Archives),
            ["mainappraw.zip"] = Zip(home.Raw),
        };
        return (packages, FileList.Write(AllFiles(home)));
    }

    private static IEnumerable<KeyValuePair<string, byte[]>> AllFiles(CompiledApp home) => home.Lua.Concat(home.Archives).Concat(home.Raw);

    private byte[] Zip(SortedDictionary<string, byte[]> files)
    {
        // Flattens the map to name, content, name, content in the map's order, so renaming a file
        // changes the cache key just as editing it does.
        var inputs = files.SelectMany(f => new object[] { f.Key, f.Value }).ToArray();
        return cache.GetOrAdd(BuildCache.Key("zip", inputs), () => DeterministicZip.Write(files));
    }

    private byte[] ConfigJson(ContentSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("wrapVersion", settings.WrapVersion);
            json.WriteNumber("resVersion", settings.ResVersion);
            json.WriteBoolean("prelaunch", settings.Prelaunch);
            json.WriteBoolean("testLocalUrl", settings.TestLocalUrl);
            json.WriteString("iosLocalPro", settings.IosLocalPro);
            json.WriteString("androidLocalPro", settings.AndroidLocalPro);
            json.WriteString("fileListPublicKey", publicKey);
            json.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}

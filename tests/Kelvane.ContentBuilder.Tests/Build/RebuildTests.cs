/*
 * Builds the sample content again under varied conditions and checks what is remade, reused,
 * refused or left alone. xUnit makes a new instance for each test, so every test owns a fresh
 * BuiltContent and may change its sources, cache and output before Dispose releases it. Most
 * checks take a Snapshot before and after a build and compare paths first, then bytes. The cache
 * of the main output lies beside it, in a folder with the suffix ".cache".
 */
using Kelvane.ContentBuilder.Build;

namespace Kelvane.ContentBuilder.Tests.Build;

public sealed class RebuildTests : IDisposable
{
    private readonly BuiltContent _built = new();

    [Fact]
    public void A_clean_build_elsewhere_gives_byte_identical_packages_lists_and_descriptors()
    {
        // The separate cache starts empty, so the second build has to make its products itself;
        // sharing the cache would compare copies of the same products.
        var other = _built.Scratch("clean");
        Assert.True(_built.Build(other, cache: _built.Scratch("clean-cache")).Succeeded);
        var first = Snapshot(_built.Output);
        var second = Snapshot(other);
        Assert.Equal(first.Keys, second.Keys);
        // ECDSA signatures carry a random nonce: a build with an empty cache signs anew, so they are compared by
        // verifying (see the signature tests) rather than by bytes.
        foreach (var path in first.Keys.Where(p => !p.EndsWith(".sig", StringComparison.Ordinal)))
            Assert.True(first[path].AsSpan().SequenceEqual(second[path]), $"{path} differs between two clean builds");
    }

    [Fact]
    public void A_forced_rebuild_reuses_every_product_and_rewrites_the_same_bytes_signatures_included()
    {
        var before = Snapshot(_built.Output);
        // Without force, unchanged sources would end as up to date and nothing would be rewritten.
        // Zero cache misses means that signatures are reused too, which is why their bytes can be
        // compared here despite the random nonce.
        var result = _built.Build(_built.Output, force: true);
        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(0, result.CacheMisses);
        var after = Snapshot(_built.Output);
        Assert.Equal(before.Keys, after.Keys);
        foreach (var path in before.Keys) Assert.True(before[path].AsSpan().SequenceEqual(after[path]), path);
    }

    [Fact]
    public void Nothing_changed_keeps_the_output_and_one_changed_source_remakes_only_its_products()
    {
        Assert.True(_built.Build(_built.Output).UpToDate);
        // Counted before the source changes, as the baseline for the last assertion.
        var cached = Directory.GetFiles(_built.Output + ".cache", "*", SearchOption.AllDirectories).Length;

        SampleContent.Write(_built.ContentPath, "mainapp/raw/texts/readme.txt", "changed raw text");
        var result = _built.Build(_built.Output);
        Assert.True(result.Succeeded && !result.UpToDate, result.Error);
        Assert.Equal(3, result.CacheMisses); // mainappraw.zip of the install package and of the server, the new list's signature
        Assert.Equal("changed raw text", File.ReadAllText(Path.Combine(_built.ServerRoot(3), "mainappraw", "texts", "readme.txt")));
        // The replaced products are dropped, so the cache does not grow with every change.
        Assert.Equal(cached, Directory.GetFiles(_built.Output + ".cache", "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public async Task Two_builds_into_one_output_at_once_take_turns()
    {
        var output = _built.Scratch("shared");
        // Task.Run lets the two builds overlap on pool threads. Whichever comes second has to wait
        // and then find the output current.
        var results = await Task.WhenAll(Task.Run(() => _built.Build(output)), Task.Run(() => _built.Build(output)));
        Assert.All(results, r => Assert.True(r.Succeeded, r.Error));
        // Exactly one result may be up to date: none would mean that both builds did the work, two
        // that neither did.
        Assert.Single(results, r => r.UpToDate);
        // Names alone are compared, since signatures made separately for this output can differ in
        // their bytes.
        Assert.Equal(Snapshot(_built.Output).Keys, Snapshot(output).Keys);
    }

    [Fact]
    public void Clearing_the_cache_deletes_its_products_and_nothing_else()
    {
        var cache = _built.Output + ".cache";
        // A file that the cache did not make, to show that clearing spares it.
        SampleContent.Write(cache, "notes.txt", "mine");
        BuildCache.Clear(cache);
        // This call lists folders as well as files, so an empty folder left behind would also
        // fail.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(cache).Select(Path.GetFileName));
        var result = _built.Build(_built.Output, force: true);
        // The output is still current, so force is needed to make the build run. As many misses as
        // in the first build show that no product survived the clearing.
        Assert.Equal(_built.Result.CacheMisses, result.CacheMisses);
    }

    [Fact]
    public void A_damaged_output_is_built_again()
    {
        // The sources stay the same and just the output is damaged, so the test for being up to
        // date has to look at the output as well.
        File.Delete(Path.Combine(_built.Install, "lua.zip"));
        var result = _built.Build(_built.Output);
        Assert.False(result.UpToDate);
        Assert.True(File.Exists(Path.Combine(_built.Install, "lua.zip")));
    }

    [Theory]
    [InlineData("mainapp/archives/comm/Broken.template.json", "{ \"name\": ", "mainapp/archives/comm/Broken.template.json", "JSON")]
    [InlineData("mainapp/archives/comm/Bad.template.json", "{ \"layer\": 40 }", "mainapp/archives/comm/Bad.template.json", "layer 40")]
    [InlineData("mainapp/raw/ui/bad.atlas.json", "{ \"sprites\": [ { \"name\": \"x\", \"size\": [8, 8], \"layers\": [ { \"circle\": [4, 4, 3], \"fill\": \"red\" } ] } ] }", "mainapp/raw/ui/bad.atlas.json", "\"red\" is not a colour")]
    [InlineData("mainapp/raw/sounds/bad.sound.json", "{ \"tones\": [ { \"wave\": \"organ\" } ] }", "mainapp/raw/sounds/bad.sound.json", "unknown wave")]
    [InlineData("mainapp/lua/Comm/notes.txt", "not a script", "mainapp/lua/Comm/notes.txt", "only .lua")]
    [InlineData("mainapp/lua/Comm/Broken.lua", "local x = 1\nfunction f(\n", "mainapp/lua/Comm/Broken.lua", "Lua syntax error on line 3: ")]
    [InlineData("subapps/alpha/lua/alpha/Broken.lua", "return {\n  1,\n  2 3\n}", "subapps/alpha/lua/alpha/Broken.lua", "Lua syntax error on line 3: '}' expected (to close '{' at line 1) near '3'")]
    [InlineData("subapps/alpha/lua/Other/Main.lua", "return {}", "subapps/alpha/lua/Other/Main.lua", "lua/alpha/")]
    [InlineData("mainapp/archives/Upper/x.txt", "x", "mainapp/archives/Upper/x.txt", "lower-case")]
    [InlineData("mainapp/archives/mainapp_page/dependencies.txt", "nothere\n", "mainapp/archives", "does not exist")]
    [InlineData("mainapp/stray.txt", "x", "mainapp/stray.txt", "not in lua/")]
    [InlineData("content.json", "{ \"resVersion\": 1 }", "content.json", "wrapVersion")]
    [InlineData("mainapp/raw/a|b.txt", "x", "mainapp/raw/a|b.txt", "may not hold")]
    [InlineData("mainapp/raw/ trimmed.txt", "x", "mainapp/raw/ trimmed.txt", "space")]
    [InlineData("subapp/beta/app.json", "{ \"version\": 1 }", "subapp", "unknown folder")]
    [InlineData("subapps/Beta/app.json", "{ \"version\": 1 }", "subapps/Beta", "lower case")]
    public void Bad_input_stops_the_build_naming_the_file_and_leaves_the_previous_output_as_it_was(
        string path, string text, string namedFile, string reason)
    {
        var before = Snapshot(_built.Output);
        SampleContent.Write(_built.ContentPath, path, text);
        var result = _built.Build(_built.Output);
        Assert.False(result.Succeeded);
        // The colon closes the path, so an error about a file deeper inside a blamed folder does
        // not match.
        Assert.StartsWith(Path.Combine(_built.ContentPath, namedFile) + ":", result.Error);
        Assert.Contains(reason, result.Error);
        var after = Snapshot(_built.Output);
        Assert.Equal(before.Keys, after.Keys);
        Assert.All(before.Keys, p => Assert.True(before[p].AsSpan().SequenceEqual(after[p])));
        // A failed build must also clear away any folder starting with ".out." that it made beside
        // the output.
        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(_built.Output)!, ".out.*"));
    }

    [Fact]
    public void A_folder_that_is_not_an_earlier_build_is_never_replaced()
    {
        var foreign = _built.Scratch("documents");
        SampleContent.Write(foreign, "letter.txt", "keep me");
        var result = _built.Build(foreign);
        // The refusal arrives as an error in the result and not as an exception, and the file in
        // the folder must survive it.
        Assert.Contains("not an earlier build", result.Error);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(foreign, "letter.txt")));
    }

    /// <summary>
    /// Maps relative paths to bytes, so that outputs in different folders can be compared. The
    /// ordinal sort gives equal key sequences for equal file sets, whatever the enumeration order,
    /// and the stamp file is left out of the comparison.
    /// </summary>
    private static SortedDictionary<string, byte[]> Snapshot(string folder) =>
        new(Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != OutputLayout.Stamp)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes), StringComparer.Ordinal);

    public void Dispose() => _built.Dispose();
}

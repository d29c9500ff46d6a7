/*
 * Times content builds in a scratch folder under the temp path and prints how many times faster
 * the two kinds of rebuild are than a clean one. Run creates one signing key there and passes each
 * build through Measure, which returns only the build's wall time. The order matters: the clean
 * build must be the first to use "out", because the rebuilds that follow reuse what it left.
 */
using System.Diagnostics;
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Signing;

namespace Kelvane.Bench;

/// <summary>
/// The shipped content: a clean build (empty cache, no output) against a rebuild with nothing changed, and against a
/// forced rebuild that finds every product in the cache. A warm-up build first keeps start-up costs out of both.
/// </summary>
public sealed class ContentBuildHarness : IHarness
{
    public string Name => "content-build";

    public string Description => "build of content/: clean build vs no-change rebuild (goal: rebuild at least 5x faster)";

    public void Run(TextWriter output)
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        var scratch = Path.Combine(Path.GetTempPath(), "kelvane-bench-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            var key = Path.Combine(scratch, "signing.pem");
            SigningKeyStore.CreateKey(key);
            BuildOptions Options(string name) => new(content, Path.Combine(scratch, name)) { SigningKeyPath = key };

            // Builds into its own folder, so "out" is still untouched when the clean build is
            // timed.
            Measure(Options("warm-up"));
            var clean = Measure(Options("out"));
            // Sorting five times and taking index 2 gives the median: 12, 10, 30, 11, 13 ms yields
            // 12, so one slow run does not count.
            var noChange = Enumerable.Range(0, 5).Select(_ => Measure(Options("out"))).Order().ElementAt(2);
            var forced = Enumerable.Range(0, 5).Select(_ => Measure(Options("out") with { Force = true })).Order().ElementAt(2);

            output.WriteLine($"clean build               {clean.TotalMilliseconds,8:F1} ms");
            output.WriteLine($"no-change rebuild         {noChange.TotalMilliseconds,8:F1} ms   clean / rebuild = {clean / noChange:F1}x");
            output.WriteLine($"forced rebuild from cache {forced.TotalMilliseconds,8:F1} ms   clean / rebuild = {clean / forced:F1}x");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static TimeSpan Measure(BuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        var result = ContentBuild.Run(options, TextWriter.Null);
        clock.Stop();
        // A failed build throws, so its time never enters the figures.
        if (!result.Succeeded) throw new InvalidOperationException(result.Error);
        return clock.Elapsed;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the binaries' folder; Parent is null at the root, which ends the search.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kelvane.sln"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kelvane.sln not found above " + AppContext.BaseDirectory);
    }
}

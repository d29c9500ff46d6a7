using System.Diagnostics;
using System.IO.Compression;

namespace Kelvane.Bench;

/// <summary>Deterministic content packages and file trees for the package harnesses, in a temporary folder.</summary>
internal sealed class PackageFixture : IDisposable
{
    public PackageFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "kelvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// A package of <paramref name="files"/> files in folders of 100, each file mostly incompressible (as images
    /// and archives are), about <paramref name="totalBytes"/> bytes in all; folders listed before their files.
    /// </summary>
    public string BuildPackage(string name, int files, long totalBytes)
    {
        var path = Path.Combine(Root, name);
        var random = new Random(17);
        var average = (int)(totalBytes / files);
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        for (var i = 0; i < files; i++)
        {
            if (i % 100 == 0) archive.CreateEntry($"mainapp/d{i / 100}/");
            var data = new byte[random.Next(average / 2, average * 3 / 2)];
            random.NextBytes(data.AsSpan(0, data.Length * 9 / 10));
            var entry = archive.CreateEntry($"mainapp/d{i / 100}/f{i}.bin", CompressionLevel.Fastest);
            using var stream = entry.Open();
            stream.Write(data);
        }
        return path;
    }

    /// <summary>Runs a command line tool and waits; its output is discarded.</summary>
    public static TimeSpan RunTool(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} exited with {process.ExitCode}");
        return watch.Elapsed;
    }

    /// <summary>The best of <paramref name="rounds"/> timings, after <paramref name="prepare"/> ran untimed each round.</summary>
    public static TimeSpan Best(int rounds, Action prepare, Func<TimeSpan> measure)
    {
        var best = TimeSpan.MaxValue;
        for (var i = 0; i < rounds; i++)
        {
            prepare();
            var time = measure();
            if (time < best) best = time;
        }
        return best;
    }

    public static TimeSpan Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

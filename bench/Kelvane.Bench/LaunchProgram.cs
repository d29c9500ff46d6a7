using System.Diagnostics;

namespace Kelvane.Bench;

/// <summary>
/// The built program (kelvane.dll with its content beside it) run as a child process, timed from the moment it is
/// started to the line Lua's <c>Main</c> prints on standard output. <c>Main</c> prints that line as its last step
/// before it returns, so the line marks <c>Main</c>'s return; each line is stamped when it arrives, on a stopwatch
/// started right before the process.
/// </summary>
internal sealed class LaunchProgram
{
    public const string MainLine = "mainapp: Main started, version ";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private LaunchProgram(string assembly) => Assembly = assembly;

    public string Assembly { get; }

    public string InstallFolder => Path.Combine(Path.GetDirectoryName(Assembly)!, "content", "install");

    /// <summary>The Release build when there is one, else the Debug build; built in Release when neither exists.</summary>
    public static LaunchProgram Locate(TextWriter output)
    {
        var root = RepositoryRoot();
        var app = Path.Combine(root, "src", "Kelvane.App");
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            var assembly = Path.Combine(app, "bin", configuration, "net10.0", "kelvane.dll");
            if (File.Exists(assembly) && Directory.Exists(Path.Combine(app, "bin", configuration, "net10.0", "content", "install")))
            {
                output.WriteLine($"program: {Path.GetRelativePath(root, assembly)}");
                return new LaunchProgram(assembly);
            }
        }
        output.WriteLine("program: not built yet; building src/Kelvane.App in Release");
        PackageFixture.RunTool("dotnet", "build", "-c", "Release", app);
        return new LaunchProgram(Path.Combine(app, "bin", "Release", "net10.0", "kelvane.dll"));
    }

    /// <summary>Runs the program with <paramref name="arguments"/> until <c>Main</c> has returned; the time that took.</summary>
    public TimeSpan TimeToMain(params string[] arguments)
    {
        using var process = new Process { StartInfo = StartInfo(arguments) };
        var reached = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        var watch = new Stopwatch();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.StartsWith(MainLine, StringComparison.Ordinal) == true) reached.TrySetResult(watch.Elapsed);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => reached.TrySetException(new InvalidOperationException("the program ended before Main ran"));
        process.EnableRaisingEvents = true;
        watch.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!reached.Task.Wait(Timeout)) throw new TimeoutException("Main did not run within " + Timeout);
            return reached.Task.Result;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>Runs the program with <paramref name="arguments"/> to its end; the time from start to exit.</summary>
    public TimeSpan TimeToExit(params string[] arguments)
    {
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(StartInfo(arguments))!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return watch.Elapsed;
    }

    private ProcessStartInfo StartInfo(string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Assembly);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kelvane.sln"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kelvane.sln not found above " + AppContext.BaseDirectory);
    }
}

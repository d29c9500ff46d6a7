using System.Diagnostics;
using Kelvane.TestSupport;

namespace Kelvane.Bench;

/// <summary>
/// The published program (a self-contained folder with its content beside it) run as a child process, timed from
/// the moment it is started to the line Lua's <c>Main</c> prints. <c>Main</c> prints that line as its last step
/// before it returns, so the line marks <c>Main</c>'s return; each line is stamped when it arrives, on a stopwatch
/// started right before the process.
/// </summary>
internal sealed class LaunchProgram
{
    public const string MainLine = "mainapp: Main started, version ";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private LaunchProgram(string program) => Program = program;

    public string Program { get; }

    /// <summary>The install package built beside the program.</summary>
    public string InstallFolder => Path.Combine(Path.GetDirectoryName(Program)!, "content", "install");

    /// <summary>
    /// The program KELVANE_PROGRAM names, else the repository's program published (again, when it changed) into
    /// artifacts/kelvane the way the README says.
    /// </summary>
    public static LaunchProgram Locate(TextWriter output)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ProgramUnderTest.Variable)))
        {
            output.WriteLine($"program: {ProgramUnderTest.Path} (from {ProgramUnderTest.Variable})");
            return new LaunchProgram(ProgramUnderTest.Path);
        }
        var root = RepositoryRoot();
        var folder = Path.Combine(root, "artifacts", "kelvane");
        output.WriteLine("program: publishing src/Kelvane.App to artifacts/kelvane (dotnet publish -c Release)");
        PackageFixture.RunTool("dotnet", "publish", Path.Combine(root, "src", "Kelvane.App"), "-c", "Release", "-o", folder);
        return new LaunchProgram(Path.Combine(folder, "kelvane"));
    }

    /// <summary>Runs the program with <paramref name="arguments"/> until <c>Main</c> has returned; the time that took.</summary>
    public TimeSpan TimeToMain(params string[] arguments)
    {
        using var process = new Process { StartInfo = ProgramUnderTest.StartInfo(Program, arguments) };
        var reached = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        var watch = new Stopwatch();
        // Lua's print goes to the engine log, whose console sink writes to standard error.
        void Watch(object _, DataReceivedEventArgs line)
        {
            if (line.Data?.StartsWith(MainLine, StringComparison.Ordinal) == true) reached.TrySetResult(watch.Elapsed);
        }
        process.OutputDataReceived += Watch;
        process.ErrorDataReceived += Watch;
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
        using var process = Process.Start(ProgramUnderTest.StartInfo(Program, arguments))!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return watch.Elapsed;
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

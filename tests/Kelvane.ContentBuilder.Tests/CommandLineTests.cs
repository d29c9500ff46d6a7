/*
 * Starts the builder's assembly in a child process and judges it by exit code, standard output and
 * standard error. Each test gets its own temp folder holding the sample content. Commands that
 * finish go through Run, which collects both streams, while the serve test uses Start directly
 * because it must talk to the process while it is still running.
 */
using System.Diagnostics;
using System.Net;

namespace Kelvane.ContentBuilder.Tests;

/// <summary>The builder run as its own process, as the App's build and people run it.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public CommandLineTests() => SampleContent.WriteTo(_folder["content"]);

    [Fact]
    public void Build_reports_its_steps_and_time_then_up_to_date_on_a_second_run()
    {
        Assert.Equal(0, Run("keygen", _folder["key.pem"]).ExitCode);
        var first = Run("build", "--content", _folder["content"], "--out", _folder["out"], "--signing-key", _folder["key.pem"]);
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("[1/7] Reading sources", first.Output);
        Assert.Matches(@"Built in \d+ ms", first.Output);

        // The arguments and sources are the same as in the first run, which is what lets the
        // builder answer that nothing changed.
        var second = Run("build", "--content", _folder["content"], "--out", _folder["out"], "--signing-key", _folder["key.pem"]);
        Assert.Equal(0, second.ExitCode);
        Assert.Matches(@"Up to date: nothing changed since the last build \(\d+ ms\)", second.Output);
    }

    [Fact]
    public void Bad_input_exits_with_1_and_names_the_file_on_the_error_stream()
    {
        Assert.Equal(0, Run("keygen", _folder["key.pem"]).ExitCode);
        SampleContent.Write(_folder["content"], "mainapp/raw/bad.data.json", "[1,");
        var result = Run("build", "--content", _folder["content"], "--out", _folder["out"], "--signing-key", _folder["key.pem"]);
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("error: " + _folder["content/mainapp/raw/bad.data.json"] + ":", result.Errors);
        // A refused source must leave no output folder behind, not even a partly filled one.
        Assert.False(Directory.Exists(_folder["out"]));
    }

    [Fact]
    public void Help_lists_the_commands()
    {
        var result = Run("--help");
        Assert.Equal(0, result.ExitCode);
        foreach (var command in new[] { "build", "serve", "keygen" }) Assert.Contains(command, result.Output);
    }

    [Fact]
    public async Task Serve_answers_on_the_given_loopback_port()
    {
        SampleContent.Write(_folder["tree"], "android/test/1/a.txt", "served");
        var port = FreePort();
        using var process = Start("serve", _folder["tree"], "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            // Waiting for the printed address keeps the request from being sent before the process
            // has announced itself.
            Assert.Contains($"http://127.0.0.1:{port}/", await process.StandardOutput.ReadLineAsync());
            using var http = new HttpClient();
            Assert.Equal("served", await http.GetStringAsync($"http://127.0.0.1:{port}/android/test/1/a.txt"));
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{port}/android/")).StatusCode);
        }
        finally
        {
            // The process is still serving here, so it is killed even when an assertion failed,
            // and its exit is awaited before Dispose releases the folder it serves.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener is closed on return, so the
        // child process can bind the same number.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static (int ExitCode, string Output, string Errors) Run(params string[] arguments)
    {
        using var process = Start(arguments);
        // Both reads begin before the wait. A child that fills a redirected pipe nobody drains
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.Kill(entireProcessTree: true);
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static Process Start(params string[] arguments)
    {
        // The test host usually runs under the dotnet executable itself; use the same one.
        var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The assembly is loaded from the test's own output folder, and ArgumentList passes each
        // argument whole, so paths with spaces need no quoting.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvane.ContentBuilder.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    public void Dispose() => _folder.Dispose();
}

using System.Diagnostics;

namespace Kelvane.TestSupport;

/// <summary>
/// The program that tests run as a child process: the one named by the environment variable
/// <see cref="Variable"/> (a published folder's <c>kelvane</c> executable, or a <c>kelvane.dll</c>), otherwise the
/// build beside the tests (<c>kelvane.dll</c> with its content, run through <c>dotnet</c>).
/// </summary>
public static class ProgramUnderTest
{
    public const string Variable = "KELVANE_PROGRAM";

    /// <summary>The program file: the variable's value when set, else kelvane.dll in the test's own folder.</summary>
    public static string Path
    {
        get
        {
            var chosen = Environment.GetEnvironmentVariable(Variable);
            return string.IsNullOrEmpty(chosen)
                ? System.IO.Path.Combine(AppContext.BaseDirectory, "kelvane.dll")
                : System.IO.Path.GetFullPath(chosen);
        }
    }

    /// <summary>A start of the program with <paramref name="arguments"/>, standard output and error redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments) => StartInfo(Path, arguments);

    /// <summary>A start of <paramref name="program"/> (an executable, or a .dll run through dotnet).</summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var start = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet") { ArgumentList = { program } }
            : new ProcessStartInfo(program);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }
}

namespace Kelvane.Lua.Tests.Stress;

/// <summary>Entry point when the test assembly runs as a child process: "stress NAME" runs one scenario.</summary>
public static class StressProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "stress") return StressScenarios.Run(args[1], Console.Out);
        Console.Error.WriteLine("usage: Kelvane.Lua.Tests stress <scenario>");
        return 2;
    }
}

using Kelvane.Lua.Tests.Stress;

namespace Kelvane.Lua.Tests;

/// <summary>
/// Entry point when the test assembly runs as a child process: "stress NAME" runs one stress scenario;
/// "api-reference PATH" writes the Lua API reference (docs/lua-api.md) of this package.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "stress") return StressScenarios.Run(args[1], Console.Out);
        if (args.Length == 2 && args[0] == "api-reference")
        {
            LuaApiReference.Write(args[1]);
            return 0;
        }
        Console.Error.WriteLine("usage: Kelvane.Lua.Tests stress <scenario> | api-reference <path>");
        return 2;
    }
}

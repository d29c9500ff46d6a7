namespace Kelvane.Lua.Tests.Stress;

public static class StressScenarios
{
    public static int Run(string name, TextWriter output)
    {
        output.WriteLine("unknown scenario " + name);
        return 2;
    }
}

/*
 * Checks the Markdown text that LuaApiReference.Compose builds, once with the generated
 * LuaBindings.ApiReference for the sample types and once without an argument. The second result is
 * held against docs/lua-api.md on disk, so a change to the package part of the reference fails
 * here until that document is updated.
 */
namespace Kelvane.Lua.Tests.Generator;

public class ApiReferenceTests
{
    [Fact]
    public void GeneratedSectionsListMembersAsScriptsCallThem()
    {
        string reference = LuaApiReference.Compose(LuaBindings.ApiReference);
        Assert.StartsWith("# Lua API reference", reference);
        Assert.Contains("# Bound host classes", reference);
        Assert.Contains("## Kelvane.Lua.Tests.Bindings.Samples.Util", reference);
        Assert.Contains("- `Util.Add(a: integer (int), b: integer (int))` → integer (int)", reference);
        Assert.Contains("- `Util.TryGet(key: string)` → boolean, integer (int)", reference);
        Assert.Contains("- `obj.OnLoaded:Add(function)` returns a handle; `:Remove(handle)`", reference);
        Assert.Contains("- `ResManager(value: integer (int))` constructor, also `ResManager.New(...)`", reference);
        Assert.Contains("- `LoadMode.Streamed` = 5", reference);
        Assert.DoesNotContain("Secret", reference);
        Assert.DoesNotContain("## System.Collections.Generic.List", reference);
    }

    [Fact]
    public void CheckedInReferenceStartsWithThePackagePart()
    {
        // Climbs from the test output folder to the nearest directory holding Kelvane.sln. Above
        // the drive root Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kelvane.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Whatever follows the bound-class heading in the checked-in document is left uncompared.
        string packagePart = LuaApiReference.Compose().Split("# Bound host classes")[0];
        Assert.StartsWith(packagePart, File.ReadAllText(Path.Combine(dir.FullName, "docs", "lua-api.md")));
    }
}

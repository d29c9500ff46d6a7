/*
 * Checks LuaSyntax.Check, which parses a chunk and returns null when it is valid, or Lua's error
 * text otherwise. The "=" in front of a chunk name makes Lua print the rest of it unchanged.
 */
using System.Text;

namespace Kelvane.Lua.Tests.State;

public class LuaSyntaxTests
{
    /// <summary>
    /// The second case would raise an error if it were executed, so its null shows that the code is
    /// parsed but not run.
    /// </summary>
    [Theory]
    [InlineData("return 1", null)]
    [InlineData("error('this would run')", null)]
    [InlineData("local t = {\n1,\n2 3 }", "Comm/Main.lua:3: '}' expected (to close '{' at line 1) near '3'")]
    [InlineData("function f()\n", "Comm/Main.lua:2: 'end' expected (to close 'function' at line 1) near <eof>")]
    public void Source_is_parsed_without_running_and_errors_name_chunk_and_line(string code, string? error) =>
        Assert.Equal(error, LuaSyntax.Check(Encoding.UTF8.GetBytes(code), "=Comm/Main.lua"));

    [Fact]
    public void Binary_chunks_are_refused() =>
        Assert.Equal("attempt to load a binary chunk (mode is 't')", LuaSyntax.Check("\x1bLua"u8, "=x"));
}

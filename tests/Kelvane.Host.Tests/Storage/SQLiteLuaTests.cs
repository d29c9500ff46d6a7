/*
 * Checks how SQLite.Instance behaves when Lua calls it: the text a value is stored as, the kind
 * that comes back, and the calls that raise an error. The tests run a chunk through
 * LuaManager.DoLuaString and examine the values it returns. The row strings are pieces of Lua
 * source pasted into the chunk, so a Lua string needs its own quotes inside them.
 */
using Kelvane.Host.Tests.LuaHost;
using SQLiteExtension;

namespace Kelvane.Host.Tests.Storage;

/// <summary>The store as scripts call it: the Lua kind of the value or the default picks the form.</summary>
public sealed class SQLiteLuaTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public void Dispose()
    {
        SQLite.Instance.CloseDB();
        _host.Dispose();
    }

    /// <summary>
    /// A stored 7 comes back as integer 7 with default 0, as 7.0 with 0.0 and as '7' with an empty
    /// string. A float cannot hold 2^60 + 1 and falls back to 2^60, while the integer form keeps
    /// the last digit.
    /// </summary>
    [Theory]
    // value written from Lua, its stored text, the default read with, the value read back, its Lua kind
    [InlineData("0.123456789", "0.123456789", "0.0", "0.123456789", "float")]
    [InlineData("2^60 + 1", "1.152921504606847E+18", "0.0", "2^60", "float")]
    [InlineData("math.tointeger(2^60) + 1", "1152921504606846977", "0", "1152921504606846977", "integer")]
    [InlineData("math.maxinteger", "9223372036854775807", "0", "math.maxinteger", "integer")]
    [InlineData("5e-324", "5E-324", "0.0", "5e-324", "float")]
    [InlineData("1.5", "1.5", "0", "1.5", "float")]
    [InlineData("7", "7", "0", "7", "integer")]
    [InlineData("7", "7", "0.0", "7.0", "float")]
    [InlineData("true", "1", "false", "true", "boolean")]
    [InlineData("'true'", "true", "false", "false", "boolean")]
    [InlineData("'text'", "text", "''", "'text'", "string")]
    [InlineData("7", "7", "''", "'7'", "string")]
    [InlineData("nil", null, "'default'", "nil", "nil")]
    public void A_value_written_from_Lua_is_stored_and_read_back_by_its_kind(
        string value, string? stored, string defaultValue, string expected, string kind)
    {
        // The comparison runs inside Lua, so no conversion to C# can blur it. Lua treats 7 and 7.0
        // as equal, hence the separate kind: math.type tells integer from float and gives nil for
        // other values, where type takes over.
        var result = LuaManager.Instance.DoLuaString($"""
            local store = SQLite.Instance
            store:SetValue('t', 'k', {value})
            local v = store:GetValue('t', 'k', {defaultValue})
            return v == {expected}, math.type(v) or type(v)
            """);

        // For the nil row this expects null and not "not stored": the key exists with a null
        // value, so the default is not used.
        Assert.Equal(stored, SQLite.Instance.GetValue("t", "k", "not stored"));
        Assert.Equal((true, kind), ((bool)result[0]!, (string)result[1]!));
    }

    [Theory]
    [InlineData("store:SetValue('t', 'k', {})", "LuaTable cannot be stored")]
    [InlineData("store:SetValue('t', 'k', 'abc') return store:GetValue('t', 'k', 0)", "abc")]
    public void Values_that_are_not_storable_or_not_numbers_raise_a_Lua_error(string chunk, string message)
    {
        // pcall catches the error, so the chunk returns normally with false and the message. In
        // the second row storing 'abc' is allowed; reading it with the number 0 as default is what
        // fails.
        var result = LuaManager.Instance.DoLuaString($"""
            local store = SQLite.Instance
            local ok, err = pcall(function() {chunk} end)
            return ok, tostring(err)
            """);

        Assert.False((bool)result[0]!);
        Assert.Contains(message, (string)result[1]!);
    }

    [Fact]
    public void Scripts_cannot_open_a_store_at_a_path_of_their_choosing()
    {
        // The constructor call has to fail inside pcall, which turns the error into a first result
        // of false.
        var result = LuaManager.Instance.DoLuaString("return pcall(function() return SQLite('/tmp') end)");

        Assert.False((bool)result[0]!);
    }
}

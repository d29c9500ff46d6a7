/*
 * Passes Lua tables to the members of Tally and checks both the lists built from them and the
 * errors for unsuitable elements. Successful rows compare results, and failing rows look for text
 * naming the argument and the element's index.
 */
namespace Kelvane.Lua.Tests.Bindings;

/// <summary>Lua sequence tables passed where a host member takes an array or a list of values.</summary>
public class SequenceTableTests
{
    /// <summary>
    /// The float 2.0 is accepted as an int because it has no fraction. For object elements 3 stays
    /// an Int64 and 2.5 a Double. A list that came from the host is passed through as the same
    /// object, so SameList is true. Labels becomes a host list with zero-based indexes, so [1] is
    /// 'y'.
    /// </summary>
    public static TheoryData<string, object?[]> Conversions => new()
    {
        { "return Tally.Ints({1, 2.0, -3})", ["1,2,-3"] },
        { "return Tally.Ints({})", [""] },
        { "return Tally.IntList({4, 5})", ["4,5:List`1"] },
        { "return Tally.Doubles({1, 2.5})", ["1,2.5"] },
        { "return Tally.Names({'a', 'b'})", ["a|b"] },
        { "return Tally.Flags({true, false})", ["True,False"] },
        { "return Tally.Objects({'app', 3, 2.5, true}, {})", ["String app|Int64 3|Double 2.5|Boolean True"] },
        { "return Tally.Nested({{1, 2}, {3}})", ["1,2/3"] },
        { "local l = Tally.MakeIntList() return Tally.SameList(l, l), Tally.Count(l)", [true, 2L] },
        { "return Tally.Count(nil), Tally.Count({7, 8, 9})", [-1L, 3L] },
        { "local t = Tally() t.Labels = {'x', 'y'} return t.Labels.Count, t.Labels[1]", [2L, "y"] },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void SequenceTablesBecomeNewArraysAndListsOfTheElementType(string code, object?[] expected)
    {
        using var lua = LuaTestState.Create();
        Assert.Equal(expected, lua.Run(code));
    }

    /// <summary>
    /// Indexes in the messages are Lua's, starting at 1. In the Nested row the fault lies in {0.5},
    /// but it is reported as outer element 2 being an unsuitable table. 2^40 is a float in Lua and
    /// too large for int. Fill refuses even an empty table, because its elements are Assets.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "Tally.Ints({1, 2.5})", "bad argument #1 (values) to 'Tally.Ints' (int expected at index 2, got number 2.5)" },
        { "Tally.IntList({1, 2, 3.25})", "bad argument #1 (values) to 'Tally.IntList' (int expected at index 3, got number 3.25)" },
        { "Tally.Ints({2^40})", "(int expected at index 1, got number 1099511627776)" },
        { "Tally.Names({'a', 1})", "bad argument #1 (names) to 'Tally.Names' (string expected at index 2, got integer 1)" },
        { "Tally.Flags({1})", "(bool expected at index 1, got integer 1)" },
        { "Tally.Objects({'a'}, 5)", "bad argument #2 (more) to 'Tally.Objects' (IList<object?> expected, got integer 5)" },
        { "Tally.Nested({{1}, {0.5}})", "bad argument #1 (rows) to 'Tally.Nested' (List<int> expected at index 2, got table)" },
        { "Tally.Fill({})", "bad argument #1 (results) to 'Tally.Fill' (List<Asset> expected, got table)" },
        { "Tally().Labels = {'a', false}", "bad value for 'Tally.Labels' (string expected at index 2, got boolean)" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void AnElementOfTheWrongKindFailsTheCallNamingItsIndex(string code, string expected)
    {
        using var lua = LuaTestState.Create();
        Assert.Contains(expected, lua.Fail(code));
        // A plain argument error after the failed element must carry no index, which shows that
        // nothing is left over from the previous conversion in this state.
        Assert.Contains("(int expected, got string)", lua.Fail("Util.Add('5', 1)"));
    }
}

namespace Kelvane.Lua;

/// <summary>
/// Two bound types that want one short global name. <see cref="Kept"/> has it (the shorter namespace path, or on
/// equal paths the one bound first); <see cref="FullNameOnly"/> is reached by its full name only.
/// </summary>
public sealed record LuaNameClash(string ShortName, LuaTypeBinding Kept, LuaTypeBinding FullNameOnly)
{
    /// <summary>The clash in words, naming both types, for the log.</summary>
    public string Message =>
        $"the Lua name '{ShortName}' is both {Kept.FullName} and {FullNameOnly.FullName}: '{ShortName}' is " +
        $"{Kept.FullName}, scripts reach {FullNameOnly.FullName} by its full name";
}

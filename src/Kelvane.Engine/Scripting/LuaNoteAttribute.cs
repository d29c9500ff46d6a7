namespace Kelvane.Engine.Scripting;

/// <summary>A sentence the Lua API reference prints with a bound type or member (what scripts must know of it).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class LuaNoteAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

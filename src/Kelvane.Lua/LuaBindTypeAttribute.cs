namespace Kelvane.Lua;

/// <summary>Binds a type that cannot carry <see cref="LuaBoundAttribute"/> itself, such as a math type of the runtime.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindTypeAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}

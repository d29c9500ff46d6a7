namespace Kelvane.Engine.Serialization;

/// <summary>
/// Marks a non-public field or property of a component as set by scene and template content and copied when the
/// object is instantiated. Public fields and properties with a public setter take part without it. A name given
/// here is the key content uses instead of the member's own name.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ContentFieldAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

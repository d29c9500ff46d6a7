using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Kelvane.Engine.Serialization;

/// <summary>A field or property of a component that content sets and instantiation copies.</summary>
internal sealed class ContentMember
{
    private readonly MemberInfo _member;

    public ContentMember(string name, FieldInfo field)
    {
        Name = name;
        Type = field.FieldType;
        _member = field;
    }

    public ContentMember(string name, PropertyInfo property)
    {
        Name = name;
        Type = property.PropertyType;
        _member = property;
    }

    /// <summary>The key content uses.</summary>
    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => _member switch
    {
        FieldInfo field => field.GetValue(target),
        _ => ((PropertyInfo)_member).GetValue(target),
    };

    /// <summary>Sets the value; an exception thrown by a property setter comes out as itself, not wrapped.</summary>
    public void Set(object target, object? value)
    {
        try
        {
            if (_member is FieldInfo field) field.SetValue(target, value);
            else ((PropertyInfo)_member).SetValue(target, value);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(ex.InnerException);
        }
    }
}

using System.Collections.Concurrent;
using System.Reflection;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Serialization;

/// <summary>
/// The members of a component type that content sets and instantiation copies: public instance fields (not
/// read-only, not marked <see cref="NonSerializedAttribute"/>), public properties with a public getter and setter,
/// and non-public fields and properties marked <see cref="ContentFieldAttribute"/>, of the supported value types.
/// Members declared by <see cref="EngineObject"/>, <see cref="Component"/> and <see cref="Transform"/> are left out
/// (a transform's pose has its own keys); <see cref="Behaviour.Enabled"/> is in, as "enabled". A property X beside a
/// property SharedX (a renderer's Material beside SharedMaterial) is left out too: reading it makes the component
/// its own copy of the shared value, so content and copies go through SharedX. Keys match the member name exactly
/// first, then without regard to case. Maps are built once per type.
/// </summary>
internal sealed class ContentMemberMap
{
    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ContentMemberMap> s_maps = new();

    private readonly Dictionary<string, ContentMember> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentMember> _loose = new(StringComparer.OrdinalIgnoreCase);

    private ContentMemberMap(Type type)
    {
        var members = new List<ContentMember>();
        for (var declaring = type; declaring is not null && !IsLeftOut(declaring); declaring = declaring.BaseType)
        {
            foreach (var field in declaring.GetFields(DeclaredInstance))
                if (Take(field) is { } name) Add(members, new ContentMember(name, field));
            foreach (var property in declaring.GetProperties(DeclaredInstance))
                if (!IsInstanceAccessor(type, property) && Take(property) is { } name) Add(members, new ContentMember(name, property));
        }
        Members = members;
    }

    /// <summary>Most derived type's members first, each type's fields before its properties.</summary>
    public IReadOnlyList<ContentMember> Members { get; }

    /// <exception cref="InvalidOperationException">A member marked <see cref="ContentFieldAttribute"/> has a type content cannot set.</exception>
    public static ContentMemberMap For(Type type) => s_maps.GetOrAdd(type, static t => new ContentMemberMap(t));

    public bool TryGet(string key, out ContentMember member) =>
        _exact.TryGetValue(key, out member!) || _loose.TryGetValue(key, out member!);

    private void Add(List<ContentMember> members, ContentMember member)
    {
        if (!_exact.TryAdd(member.Name, member)) return;
        _loose.TryAdd(member.Name, member);
        members.Add(member);
    }

    private static bool IsInstanceAccessor(Type type, PropertyInfo property) =>
        type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Any(p => p.Name == "Shared" + property.Name);

    private static bool IsLeftOut(Type declaring) =>
        declaring == typeof(Component) || declaring == typeof(EngineObject) || declaring == typeof(Transform);

    private static string? Take(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute))) return null;
        if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) return null;
        return Take(field, field.FieldType, field.IsPublic);
    }

    private static string? Take(PropertyInfo property)
    {
        if (property.GetIndexParameters().Length > 0 || property.GetMethod is null || property.SetMethod is null) return null;
        return Take(property, property.PropertyType, property.GetMethod.IsPublic && property.SetMethod.IsPublic);
    }

    private static string? Take(MemberInfo member, Type type, bool isPublic)
    {
        var marked = member.GetCustomAttribute<ContentFieldAttribute>();
        if (marked is null && !isPublic) return null;
        if (ContentValueTypes.IsSupported(type)) return marked?.Name ?? member.Name;
        if (marked is null) return null;
        throw new InvalidOperationException(
            $"{member.DeclaringType?.Name}.{member.Name} is marked as a content field but content cannot set a {type.Name}.");
    }
}

/*
 * Finds by reflection which members of a type JSON may set, and keeps the result for the life of
 * the process. JsonFieldMapper asks For once per record it reads, checks HasDefaultConstructor
 * before creating the instance, then looks up each key with TryGetMember.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvane.Engine.Json;

/// <summary>
/// The settable members of one record type, found once per type: public instance fields that are not read-only
/// and public properties with a public getter and setter.
/// </summary>
internal sealed class JsonRecordMap
{
    private static readonly ConcurrentDictionary<Type, JsonRecordMap> s_maps = new();

    private readonly Dictionary<string, Member> _members;

    private JsonRecordMap(Type type)
    {
        Type = type;
        _members = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly) continue;
            _members[field.Name] = new Member(field.FieldType, field.SetValue);
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An indexer needs index arguments, which Set has no way to pass.
            if (property.GetIndexParameters().Length > 0) continue;
            // Both calls return public accessors only, so a property with a private setter is left
            // out.
            if (property.GetGetMethod() is null || property.GetSetMethod() is null) continue;
            _members[property.Name] = new Member(property.PropertyType, property.SetValue);
        }
        // Structs can be created without declaring a constructor, and GetConstructor would return
        // null for them.
        HasDefaultConstructor = type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;
    }

    public Type Type { get; }

    public bool HasDefaultConstructor { get; }

    /// <summary>
    /// Threads racing on a new type may each build a map, but all receive the one that was stored.
    /// </summary>
    public static JsonRecordMap For(Type type) => s_maps.GetOrAdd(type, static t => new JsonRecordMap(t));

    public bool TryGetMember(string name, out Member member) => _members.TryGetValue(name, out member);

    internal readonly record struct Member(Type Type, Action<object, object?> Set);
}

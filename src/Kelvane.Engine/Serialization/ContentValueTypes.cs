using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Serialization;

/// <summary>The member types content can set: the one list both reading and copying go by.</summary>
internal static class ContentValueTypes
{
    private static readonly HashSet<Type> s_plain =
    [
        typeof(bool), typeof(string), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int),
        typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(Vector2), typeof(Vector3),
        typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32), typeof(Rect), typeof(Curve),
    ];

    public static bool IsSupported(Type type)
    {
        if (s_plain.Contains(type) || type.IsEnum || typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (Nullable.GetUnderlyingType(type) is { } inner) return IsSupported(inner);
        return ElementType(type) is { } element && IsSupported(element);
    }

    /// <summary>The element type of an array or <see cref="List{T}"/>; null for other types.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Scene objects and components are referenced inside the tree; every other engine object is an asset.</summary>
    public static bool IsObjectReference(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);
}

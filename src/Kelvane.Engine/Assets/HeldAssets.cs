using System.Reflection;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Assets;

/// <summary>
/// The engine objects reachable from a set of roots through the fields of the objects on the way: scene objects
/// and their components, routines waiting (their locals live in fields of their state machines), callbacks and
/// their captured variables, caches, archives, the Lua state's handle table. Destroyed objects hold nothing.
/// Runtime plumbing (reflection, threads, sockets) is not walked: it holds no assets. Each engine has its own walker,
/// which remembers the fields of the types it met.
/// </summary>
internal sealed class HeldAssets
{
    private static readonly string[] s_plumbing =
        ["System.Reflection", "System.Threading", "System.Runtime", "System.Net", "System.Diagnostics", "System.Text", "Microsoft."];

    private readonly Dictionary<Type, FieldInfo[]> _fields = [];

    public HashSet<object> From(IEnumerable<object> roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>(roots);
        while (pending.Count > 0)
        {
            var current = pending.Pop();
            if (current is EngineObject { IsGone: true } || !seen.Add(current)) continue;
            switch (current)
            {
                case Delegate callback:
                    foreach (var single in callback.GetInvocationList())
                        if (single.Target is { } target) pending.Push(target);
                    continue;
                case Array array:
                    if (!MayHoldReferences(array.GetType().GetElementType()!)) continue;
                    foreach (var item in array)
                        if (item is not null) pending.Push(item);
                    continue;
            }
            foreach (var field in FieldsOf(current.GetType()))
                if (field.GetValue(current) is { } value) pending.Push(value);
        }
        return seen;
    }

    /// <summary>The instance fields, of the type and its bases, that can lead to an object.</summary>
    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fields.TryGetValue(type, out var known)) return known;
        var fields = new List<FieldInfo>();
        for (var level = type; !IsPlumbing(type) && level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                  BindingFlags.DeclaredOnly))
                if (MayHoldReferences(field.FieldType) && !IsPlumbing(field.FieldType)) fields.Add(field);
        }
        return _fields[type] = [.. fields];
    }

    private static bool MayHoldReferences(Type type) =>
        type != typeof(string) && !type.IsPointer && !type.IsByRef && !type.IsByRefLike && !type.IsPrimitive &&
        !type.IsEnum && (!type.IsValueType || ContainsReferences(type));

    private static bool ContainsReferences(Type valueType) =>
        valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => MayHoldReferences(f.FieldType));

    /// <summary>Weak references hold nothing; reflection, streams and the runtime's own types hold no assets.</summary>
    private static bool IsPlumbing(Type type) =>
        typeof(MemberInfo).IsAssignableFrom(type) || typeof(Stream).IsAssignableFrom(type) ||
        type == typeof(WeakReference) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(WeakReference<>)) ||
        s_plumbing.Any(prefix => type.Namespace?.StartsWith(prefix, StringComparison.Ordinal) == true);
}

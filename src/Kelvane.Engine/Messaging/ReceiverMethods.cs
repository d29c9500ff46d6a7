using System.Collections.Concurrent;
using System.Reflection;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Messaging;

/// <summary>
/// The methods of one component type that a message of one name can reach: instance methods of that name, public
/// or not, with no parameter or one, declared by the type or a base below the engine's own component classes
/// (engine members such as StopAllRoutines or property setters are never message receivers). Found once per type
/// and name.
/// </summary>
internal sealed class ReceiverMethods
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), ReceiverMethods> s_cache = new();

    private readonly MethodInfo? _withoutArgument;
    private readonly MethodInfo[] _withArgument;

    private ReceiverMethods(Type type, string name)
    {
        var oneParameter = new List<MethodInfo>();
        var seen = new HashSet<Type?>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Declared))
            {
                if (method.Name != name || method.IsSpecialName || method.IsGenericMethodDefinition) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0) _withoutArgument ??= method;
                else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef
                                                && seen.Add(parameters[0].ParameterType))
                    oneParameter.Add(method);
            }
        }
        _withArgument = [.. oneParameter];
    }

    public bool IsEmpty => _withoutArgument is null && _withArgument.Length == 0;

    public static ReceiverMethods For(Type type, string name) =>
        s_cache.GetOrAdd((type, name), static key => new ReceiverMethods(key.Item1, key.Item2));

    /// <summary>
    /// The method a message calls: with an argument, the most derived one-parameter method that accepts it, else
    /// the parameterless one; without an argument, the parameterless one.
    /// </summary>
    public MethodInfo? Choose(bool hasArgument, object? argument)
    {
        if (!hasArgument) return _withoutArgument;
        foreach (var method in _withArgument)
            if (Accepts(method.GetParameters()[0].ParameterType, argument)) return method;
        return _withoutArgument;
    }

    private static bool Accepts(Type parameter, object? argument) =>
        argument is null
            ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null
            : parameter.IsInstanceOfType(argument);

    private static bool IsEngineBase(Type type) =>
        type == typeof(Behaviour) || type == typeof(Component) || type == typeof(EngineObject)
        || type == typeof(object);
}

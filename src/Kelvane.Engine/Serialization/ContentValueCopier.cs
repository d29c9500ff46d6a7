using System.Collections;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Serialization;

/// <summary>
/// Copies member values from an original component to its copy: lists, arrays and curves become new instances
/// (so the copy can change them alone), engine objects go through <c>remap</c> (objects and components inside the
/// copied tree map to their copies; everything else is shared), other values are copied as they are.
/// </summary>
internal static class ContentValueCopier
{
    public static void CopyMembers(Component original, Component copy, Func<EngineObject, EngineObject> remap)
    {
        foreach (var member in ContentMemberMap.For(original.GetType()).Members)
            member.Set(copy, Copy(member.Get(original), remap));
    }

    private static object? Copy(object? value, Func<EngineObject, EngineObject> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return remap(engineObject);
            case Curve curve:
                return curve.Clone();
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i), remap), i);
                return copy;
            case IList list when ContentValueTypes.ElementType(list.GetType()) is not null:
                var listCopy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                foreach (var item in list) listCopy.Add(Copy(item, remap));
                return listCopy;
            default:
                return value;
        }
    }
}

/*
 * Creates a scene object by calling the generic SceneObject.CreateWith through reflection with the
 * run-time type as its type argument; a plain Transform goes straight to the constructor.
 */
using System.Reflection;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Scenes;

/// <summary>Creates scene objects whose transform type is known only at run time (content, copies).</summary>
internal static class TransformKinds
{
    private static readonly MethodInfo s_createWith = typeof(SceneObject).GetMethod(nameof(SceneObject.CreateWith))!;

    public static SceneObject Create(Type transformType, string name)
    {
        if (transformType == typeof(Transform)) return new SceneObject(name);
        try
        {
            return (SceneObject)s_createWith.MakeGenericMethod(transformType).Invoke(null, [name])!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            // Not reached, as Throw never returns; the compiler needs it to accept the method's
            // end.
            throw;
        }
    }
}

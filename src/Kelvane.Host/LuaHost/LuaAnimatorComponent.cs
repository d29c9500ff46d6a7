using Kelvane.Lua;

namespace Kelvane;

/// <summary>A <see cref="LuaComponent"/> that also forwards an animator's inverse kinematics and root motion passes.</summary>
[LuaBound]
[Engine.Scripting.LuaNote("The engine never raises these forwards: its animators have no inverse kinematics and no root motion. They run only when a script or the host calls them.")]
public class LuaAnimatorComponent : LuaComponent
{
    /// <summary>The inverse kinematics pass of animator layer <paramref name="layerIndex"/>: "OnAnimatorIK".</summary>
    public void OnAnimatorIK(int layerIndex) => Forward("OnAnimatorIK", layerIndex);

    /// <summary>The root motion update: "OnAnimatorMove".</summary>
    public void OnAnimatorMove() => Forward("OnAnimatorMove");
}

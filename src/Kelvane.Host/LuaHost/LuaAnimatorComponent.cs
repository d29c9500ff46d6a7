using Kelvane.Lua;

namespace Kelvane;

/// <summary>A <see cref="LuaComponent"/> that also forwards an animator's inverse kinematics and root motion passes.</summary>
[LuaBound]
public class LuaAnimatorComponent : LuaComponent
{
    /// <summary>The inverse kinematics pass of animator layer <paramref name="layerIndex"/>: "OnAnimatorIK".</summary>
    public void OnAnimatorIK(int layerIndex) => Forward("OnAnimatorIK", layerIndex);

    /// <summary>The root motion update: "OnAnimatorMove".</summary>
    public void OnAnimatorMove() => Forward("OnAnimatorMove");
}

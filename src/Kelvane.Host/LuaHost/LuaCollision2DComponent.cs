using Kelvane.Engine.Physics2D;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// A <see cref="LuaComponent"/> that also forwards the 2D contacts and triggers of its object's colliders, which
/// the physics step reports in the fixed update, and broken 2D joints.
/// </summary>
[LuaBound]
public class LuaCollision2DComponent : LuaComponent, ICollisionEnter2DHandler, ICollisionExit2DHandler,
    ICollisionStay2DHandler, ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler
{
    public void OnCollisionEnter2D(Collision2D collision) => Forward("OnCollisionEnter2D", collision);

    public void OnCollisionExit2D(Collision2D collision) => Forward("OnCollisionExit2D", collision);

    public void OnCollisionStay2D(Collision2D collision) => Forward("OnCollisionStay2D", collision);

    public void OnTriggerEnter2D(Collider2D other) => Forward("OnTriggerEnter2D", other);

    public void OnTriggerStay2D(Collider2D other) => Forward("OnTriggerStay2D", other);

    public void OnTriggerExit2D(Collider2D other) => Forward("OnTriggerExit2D", other);

    /// <summary>A 2D joint of the object broke: "OnJointBreak2D" with the joint.</summary>
    public void OnJointBreak2D(object joint) => Forward("OnJointBreak2D", joint);
}

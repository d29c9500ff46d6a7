using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// A <see cref="LuaComponent"/> that also forwards 3D contacts, triggers and broken joints. The values are passed
/// to the script as they come from whatever reports them.
/// </summary>
[LuaBound]
[Engine.Scripting.LuaNote("The engine never raises these forwards: it has 2D physics only (see LuaCollision2DComponent). They run only when a script or the host calls them.")]
public class LuaCollision3DComponent : LuaComponent
{
    public void OnCollisionEnter(object collision) => Forward("OnCollisionEnter", collision);

    public void OnCollisionExit(object collision) => Forward("OnCollisionExit", collision);

    public void OnCollisionStay(object collision) => Forward("OnCollisionStay", collision);

    public void OnTriggerEnter(object other) => Forward("OnTriggerEnter", other);

    public void OnTriggerStay(object other) => Forward("OnTriggerStay", other);

    public void OnTriggerExit(object other) => Forward("OnTriggerExit", other);

    /// <summary>A joint of the object broke under <paramref name="breakForce"/>: "OnJointBreak".</summary>
    public void OnJointBreak(float breakForce) => Forward("OnJointBreak", breakForce);
}

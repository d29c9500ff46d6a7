using Kelvane.Engine.Drawing;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// A <see cref="LuaComponent"/> that also forwards visibility changes and the camera's render stages, as the
/// engine's drawing raises them (all but image post-processing, which it does not have).
/// </summary>
[LuaBound]
[Engine.Scripting.LuaNote("The engine raises these forwards as it draws: \"OnBecameVisible\" and \"OnBecameInvisible\" when a renderer of the object comes into the first or leaves the last camera view (after the frame is drawn), \"OnWillRenderObject\" for each camera that draws one of them, \"OnPreCull\", \"OnPreRender\" and \"OnPostRender\" on a camera's object for that camera, \"OnRenderObject\" after each camera draws. \"OnRenderImage\" is never raised.")]
public class LuaRenderComponent : LuaComponent, IVisibilityHandler, IWillRenderObjectHandler, ICameraStageHandler,
    IRenderObjectHandler
{
    public void OnBecameVisible() => Forward("OnBecameVisible");

    public void OnBecameInvisible() => Forward("OnBecameInvisible");

    public void OnPreCull() => Forward("OnPreCull");

    public void OnPreRender() => Forward("OnPreRender");

    public void OnPostRender() => Forward("OnPostRender");

    public void OnWillRenderObject() => Forward("OnWillRenderObject");

    public void OnRenderObject() => Forward("OnRenderObject");

    /// <summary>Image post-processing: "OnRenderImage" with the source and destination render textures.</summary>
    [Engine.Scripting.LuaNote("never raised by the engine (it has no image post-processing); only a call from a script or the host forwards it")]
    public void OnRenderImage(RenderTexture source, RenderTexture destination) =>
        Forward("OnRenderImage", source, destination);
}

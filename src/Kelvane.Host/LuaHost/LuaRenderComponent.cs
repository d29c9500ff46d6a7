using Kelvane.Engine.Drawing;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>A <see cref="LuaComponent"/> that also forwards visibility changes and the camera's render stages.</summary>
[LuaBound]
public class LuaRenderComponent : LuaComponent
{
    public void OnBecameVisible() => Forward("OnBecameVisible");

    public void OnBecameInvisible() => Forward("OnBecameInvisible");

    public void OnPreCull() => Forward("OnPreCull");

    public void OnPreRender() => Forward("OnPreRender");

    public void OnPostRender() => Forward("OnPostRender");

    public void OnWillRenderObject() => Forward("OnWillRenderObject");

    public void OnRenderObject() => Forward("OnRenderObject");

    /// <summary>Image post-processing: "OnRenderImage" with the source and destination render textures.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture destination) =>
        Forward("OnRenderImage", source, destination);
}

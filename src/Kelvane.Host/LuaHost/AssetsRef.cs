using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// References that content hands to a bridge component's script at creation; each list may be empty. A component,
/// so that content fills its lists like any other component's fields and a bridge component's
/// <c>assetsRef</c> points at it. Scripts read the lists from the asset list given to their "Awake".
/// </summary>
[LuaBound]
public sealed class AssetsRef : Component
{
    public List<LuaComponent> luaComps = [];

    public List<SceneObject> gameObjects = [];

    public List<Texture2D> textures = [];

    public List<Material> materials = [];

    public List<Sprite> sprites = [];

    public List<AudioClip> audioClips = [];

    public List<TextAsset> textAssets = [];

    public List<string> values = [];

    public List<EngineObject> uobjects = [];
}

using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using EngineAudioClip = Kelvane.Engine.Assets.AudioClip;
using EngineSprite = Kelvane.Engine.Assets.Sprite;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;

namespace Kelvane;

public sealed partial class ResManager
{
    /// <summary>
    /// One loaded or loading file, shared by reference by every request for its key (path name + url). Scripts
    /// create records and read their results.
    /// </summary>
    public sealed class Asset
    {
        private EngineSprite? _sprite;

        public Asset()
        {
        }

        public Asset(string url, AssetType type, AssetPath path = AssetPath.StreamingAssets, bool cached = false)
        {
            this.url = url;
            this.type = type;
            this.path = path;
            this.cached = cached;
        }

        /// <summary>Relative to the base directory, with extension (ui/bg.png).</summary>
        public string url = "";

        public AssetType type;

        public AssetPath path = AssetPath.StreamingAssets;

        /// <summary>Survives DisposeAll(false) and so scene changes.</summary>
        public bool cached;

        /// <summary>Decoded textures drop their CPU copy of the pixels.</summary>
        public bool textureReadonly = true;

        /// <summary>Wrap mode of a Texture2D result, in the engine's numbering (1 = clamp).</summary>
        public int warpMode = (int)TextureWrapMode.Clamp;

        /// <summary>Mesh kind of sprites made by the loader (0 = full rectangle).</summary>
        public int meshType = (int)SpriteMeshType.FullRect;

        public bool useSearchPath = true;

        public EngineTexture? texture;

        public Dictionary<string, EngineSprite>? sprites;

        public EngineAudioClip? audioClip;

        public string? text;

        public byte[]? bytes;

        /// <summary>The sprite result; read while empty with a texture present, it becomes a sprite over the whole texture.</summary>
        public EngineSprite? sprite
        {
            get
            {
                if (_sprite is null && texture is not null) _sprite = CreateSprite(new Vector2(0.5f, 0.5f));
                return _sprite;
            }
            set => _sprite = value;
        }

        public string pathName => path.ToString();

        internal string Key => pathName + url;

        internal EngineSprite? SpriteIfMade => _sprite;

        /// <summary>A new sprite over the whole texture (not stored), or null without a texture.</summary>
        public EngineSprite? CreateSprite(Vector2 pivot) =>
            texture is null ? null : EngineSprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot);

        public void Dispose() => Instance.DisposeAsset(this);
    }
}

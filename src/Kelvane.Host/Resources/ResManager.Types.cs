using Kelvane.Engine;

namespace Kelvane;

public sealed partial class ResManager
{
    /// <summary>Where a file lives; the name of a kind is part of every record key.</summary>
    public enum AssetPath
    {
        StreamingAssets = 0,
        Resources = 1,
        PersistentData = 2,
        TemporaryCache = 3,
    }

    /// <summary>What to make of a file.</summary>
    public enum AssetType
    {
        /// <summary>One sprite covering the whole image.</summary>
        Sprite = 0,
        Texture2D = 1,

        /// <summary>A sprite sheet: named sprites cut from one image by an XML description.</summary>
        Sprites = 2,
        AudioClip = 3,
        Text = 4,
        Bytes = 5,
    }

    /// <summary>The base addresses of the path kinds, from the running engine's directories.</summary>
    public static class PathUtil
    {
        public static string StreamingAssetPath => Platform.StreamingAssetsPath + "/";

        public static string PersistentDataPath => "file://" + Platform.PersistentDataPath + "/";

        public static string TemporaryCachePath => "file://" + Platform.TemporaryCachePath + "/";

        private static Engine.Platform.PlatformInfo Platform => GameEngine.Current.Platform;
    }

    public static string streamingAssetPath => PathUtil.StreamingAssetPath;

    public static string persistentDataPath => PathUtil.PersistentDataPath;

    public static string temporaryCachePath => PathUtil.TemporaryCachePath;
}

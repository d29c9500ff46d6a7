using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;

namespace Kelvane.Toolkit.DynamicImages;

/// <summary>The placeholder shown while nothing is loaded: a 2 x 2 fully transparent white sprite, one per engine.</summary>
internal sealed class TransparentSprite
{
    private const int Size = 2;

    private TransparentSprite() => Sprite = Make();

    public Sprite Sprite { get; }

    public static Sprite For(GameEngine engine) => engine.Services.Get(static _ => new TransparentSprite()).Sprite;

    private static Sprite Make()
    {
        var texture = new Texture2D(Size, Size) { Name = "transparent" };
        texture.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 0), Size * Size).ToArray());
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), Vector2.Zero, 100f);
    }
}

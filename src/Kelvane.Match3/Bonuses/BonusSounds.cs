using HoneyDrops.Scripts.Items;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Bonuses;

/// <summary>The bonuses' sound clips, played through <see cref="MatchSounds"/> (rate-limited like the pieces' own).</summary>
[LuaBound]
public static class BonusSounds
{
    public const string strippedExplosion = "strippedExplosion";
    public const string explosion2 = "explosion2";
    public const string colorBombExpl = "colorBombExpl";
    public const string balloonBurst = "balloonBurst";
    public const string marmaladeLaunch = "marmaladeLaunch";

    public static void Play(string name) => MatchSounds.Play(name);
}

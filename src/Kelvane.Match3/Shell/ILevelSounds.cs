namespace HoneyDrops.Scripts.Core;

/// <summary>The one-shot sounds of the level flow, by name ("drag", "bomb", "hammer", "noMatch", "complete"...).</summary>
public interface ILevelSounds
{
    void PlayOneShot(string clip);
}

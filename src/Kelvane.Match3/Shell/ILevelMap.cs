namespace HoneyDrops.Scripts.Core;

/// <summary>The level map view: shown when no level is on screen.</summary>
public interface ILevelMap
{
    void Show(bool visible);
}

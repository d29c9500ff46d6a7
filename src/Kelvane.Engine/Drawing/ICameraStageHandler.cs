namespace Kelvane.Engine.Drawing;

/// <summary>
/// A behaviour on a camera's object told of that camera's stages each time it draws: before it picks what to draw
/// (<see cref="OnPreCull"/>), before its picture is drawn (<see cref="OnPreRender"/>) and after
/// (<see cref="OnPostRender"/>).
/// </summary>
public interface ICameraStageHandler
{
    void OnPreCull();

    void OnPreRender();

    void OnPostRender();
}

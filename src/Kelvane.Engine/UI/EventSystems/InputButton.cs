namespace Kelvane.Engine.EventSystems;

/// <summary>The pointer button of an event: the primary (left, or a finger), the secondary (right) or the middle one.</summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}
